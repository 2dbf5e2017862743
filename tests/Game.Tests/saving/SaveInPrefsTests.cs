/*
 * Checks the SaveInPrefs slot: which key it uses, when a load succeeds and how a save type that is
 * off cuts it from the store. The constructor loads five slots over one CountingStore, and Slot
 * fetches one by object id. The tests use the same keys directly on the store to plant values and
 * to see what a slot wrote.
 */
using System.Globalization;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Saving;

public sealed class SaveInPrefsTests : IDisposable
{
    // Buys is saved, Tutorial is switched off, Money is not listed at all.
    private readonly TestContent _content = new((SaveType.Buys, true), (SaveType.Tutorial, false));
    private readonly CountingStore _store = new();
    private readonly TestGame _game;

    public SaveInPrefsTests()
    {
        _game = _content.NewGame(_store);
        _game.LoadJson(LevelScene.With("""
            { "id": "unnamed", "components": [ { "type": "SaveInPrefs", "_saveType": "Buys" } ] },
            { "id": "a", "components": [ { "type": "SaveInPrefs", "_saveType": "Buys", "parameter": "shared" } ] },
            { "id": "b", "components": [ { "type": "SaveInPrefs", "_saveType": "Buys", "parameter": "shared" } ] },
            { "id": "off", "components": [ { "type": "SaveInPrefs", "_saveType": "Tutorial", "parameter": "off" } ] },
            { "id": "unlisted", "components": [ { "type": "SaveInPrefs", "_saveType": "Money", "parameter": "unlisted" } ] }
            """));
    }

    public void Dispose()
    {
        _game.Dispose();
        _content.Dispose();
    }

    private SaveInPrefs Slot(string id) => _game.Object(id).GetComponent<SaveInPrefs>()!;

    [Fact]
    public void AnEmptyParameterBecomesTheSlotsInstanceId()
    {
        var slot = Slot("unnamed");
        string key = slot.InstanceId.ToString(CultureInfo.InvariantCulture);
        // The key is already written back into the slot's own field after the scene load, before
        // the first Save.
        Assert.Equal(key, slot.parameter);

        slot.Save(12);

        Assert.Equal(12, _store.GetInt(key));
    }

    [Fact]
    public void SlotsWithTheSameParameterShareOneValue()
    {
        Slot("a").Save(7);

        // Slot b has saved nothing itself, so the 7 can only arrive through the shared key.
        Assert.True(Slot("b").Load(out int count, 0));
        Assert.Equal(7, count);
        Assert.Equal(7, _store.GetInt("shared"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void LoadIsTrueOnlyForAStoredOne(int? stored, bool expected)
    {
        if (stored is { } v) _store.SetInt("shared", v);
        // A stored 2 gives false here, although the overload with a count would accept it as a
        // value.
        Assert.Equal(expected, Slot("a").Load());
    }

    [Theory]
    [InlineData(null, false, 9)]
    [InlineData(-1, false, 9)]
    [InlineData(-40, false, 9)]
    [InlineData(0, true, 0)]
    [InlineData(25, true, 25)]
    public void LoadingANumberTreatsNegativesAsNothingStored(int? stored, bool expected, int expectedCount)
    {
        if (stored is { } v) _store.SetInt("shared", v);
        // The 9 is the caller's fallback: -1 and -40 hand it back with false, while 0 is a real
        // value and loads with true.
        Assert.Equal(expected, Slot("a").Load(out int count, 9));
        Assert.Equal(expectedCount, count);
    }

    [Theory]
    [InlineData("off")]
    [InlineData("unlisted")]
    public void ASwitchedOffTypeNeitherWritesNorReadsButCanStillBeCleared(string id)
    {
        var slot = Slot(id);
        // A stored 1 would make Load() true for a type that is on, so the false below comes from
        // the type being off.
        _store.SetInt(slot.parameter, 1);
        _store.ResetCounts();

        slot.Save();
        slot.Save(5);
        Assert.False(slot.Load());
        Assert.False(slot.Load(out int count, 3));

        Assert.Equal(3, count);
        // The counters are checked before the GetInt below, which would itself count as a read.
        Assert.Equal(0, _store.Reads);
        Assert.Equal(0, _store.Writes);
        Assert.Equal(1, _store.GetInt(slot.parameter));

        slot.ClearSave();
        Assert.False(_store.HasKey(slot.parameter));
    }

    [Fact]
    public void OnLoadIsRaisedOncePerSuccessfulLoadBeforeTheLoadReturns()
    {
        var slot = Slot("a");
        int calls = 0;
        bool returned = false, raisedBeforeReturn = false;
        // The flag is overwritten at each raise. The first one sees returned as false and sets it
        // to true, but the raise from the last Load sets it back to false, so it has to be
        // asserted before that call.
        slot.OnLoad += () => { calls++; raisedBeforeReturn = !returned; };

        Assert.False(slot.Load());
        Assert.False(slot.Load(out _, 0));
        Assert.Equal(0, calls);

        slot.Save();
        Assert.True(slot.Load());
        returned = true;
        Assert.Equal(1, calls);
        Assert.True(raisedBeforeReturn);

        Assert.True(slot.Load(out _, 0));
        Assert.Equal(2, calls);
    }
}
