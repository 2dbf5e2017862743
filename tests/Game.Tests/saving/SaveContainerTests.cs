/*
 * Checks that save containers for numbers, flags and strings use the preferences store when their
 * save type is switched on and leave it alone when it is off. The constructor loads one scene over
 * a CountingStore with containers of the saved Default type and the unsaved Tutorial type, and
 * Container fetches them by object id. Tests that need a value stored before the scene loads make
 * a game of their own from TestContent. Since the tests hold the store themselves, they can change
 * it behind a container's back and see whether it looks again.
 */
using System.Globalization;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;
using Save;

namespace Roadsmith.Game.Tests.Saving;

public sealed class SaveContainerTests : IDisposable
{
    // Default is saved, Tutorial is not.
    private readonly TestContent _content = new((SaveType.Default, true), (SaveType.Tutorial, false));
    private readonly CountingStore _store = new();
    private readonly TestGame _game;

    public SaveContainerTests()
    {
        _game = _content.NewGame(_store);
        _game.LoadJson(LevelScene.With("""
            { "id": "int", "components": [ { "type": "IntSaveContainer", "Type": "Default", "_parameter": "coins", "DefaultValue": 4 } ] },
            { "id": "intOff", "components": [ { "type": "IntSaveContainer", "Type": "Tutorial", "_parameter": "steps", "DefaultValue": 4 } ] },
            { "id": "flag", "components": [ { "type": "BoolSaveContainer", "Type": "Default", "_parameter": "flag", "DefaultValue": true } ] },
            { "id": "flagOff", "components": [ { "type": "BoolSaveContainer", "Type": "Tutorial", "_parameter": "flagOff", "DefaultValue": true } ] },
            { "id": "float", "components": [ { "type": "FloatSaveContainer", "Type": "Default" } ] }
            """));
    }

    public void Dispose()
    {
        // The game goes first, because it was built on the content folder that the next call
        // deletes.
        _game.Dispose();
        _content.Dispose();
    }

    private T Container<T>(string id) where T : class => _game.Object(id).GetComponent<T>()!;

    [Fact]
    public void ASavedContainerReadsTheStoreOnceAndWritesThrough()
    {
        var coins = Container<IntSaveContainer>("int");
        // Stored after the scene has loaded, so getting 10 shows that the container reads at the
        // first Get and not during the load.
        _store.SetInt("coins", 10);

        Assert.Equal(10, coins.Get());
        // Still getting 10 after this write shows that Get now answers from the value it kept.
        _store.SetInt("coins", 99);
        Assert.Equal(10, coins.Get());

        coins.Set(3);
        Assert.Equal(3, coins.Get());
        Assert.Equal(3, _store.GetInt("coins"));
    }

    [Fact]
    public void ASetBeforeTheFirstGetIsWrittenAndReadBack()
    {
        var coins = Container<IntSaveContainer>("int");
        coins.Set(8);
        Assert.Equal(8, _store.GetInt("coins"));
        // The scene's DefaultValue is 4, so 8 shows that the first Get does not fall back to it
        // after a Set.
        Assert.Equal(8, coins.Get());
    }

    [Fact]
    public void AContainerOfAnUnsavedTypeAlwaysGivesItsDefaultAndLeavesTheStoreAlone()
    {
        var steps = Container<IntSaveContainer>("intOff");
        // Drops whatever the scene load counted, so the zeros below speak for Get and Set alone.
        _store.ResetCounts();

        Assert.Equal(4, steps.Get());
        steps.Set(7);
        Assert.Equal(4, steps.Get());

        Assert.Equal(0, _store.Reads);
        Assert.Equal(0, _store.Writes);
    }

    [Theory]
    [InlineData("flag", false)]
    [InlineData("flagOff", true)]
    public void AFlagWithNothingStoredIsFalseWhenSavedAndItsDefaultWhenNot(string id, bool expected)
    {
        // Both flags have DefaultValue true. The saved one ignores it when the key is missing and
        // gives false, while the unsaved one gives true.
        Assert.Equal(expected, Container<BoolSaveContainer>(id).Get());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AFlagIsWrittenAsOneOrZeroAndReadBackByTheNextGame(bool value, int stored)
    {
        // Setting the opposite first makes the second Set a real change, whatever the flag held
        // before.
        Container<BoolSaveContainer>("flag").Set(!value);
        Container<BoolSaveContainer>("flag").Set(value);
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(stored, _store.GetInt("flag", -1));

        // A second game over the same store acts as a restart. Its scene has DefaultValue true, so
        // the row with false shows that the stored 0 wins.
        using var next = _content.NewGame(_store);
        next.LoadJson(LevelScene.With("""{ "id": "flag", "components": [ { "type": "BoolSaveContainer", "Type": "Default", "_parameter": "flag", "DefaultValue": true } ] }"""));
        Assert.Equal(value, next.Object("flag").GetComponent<BoolSaveContainer>()!.Get());
    }

    [Theory]
    [InlineData(null, "from the scene")]
    [InlineData("", "")]
    [InlineData("stored", "stored")]
    public void AStringReadsWhatIsStoredOrTheScenesDefaultWhenNothingIs(string? stored, string expected)
    {
        using var game = _content.NewGame();
        // The null row leaves the key absent, and absence is what brings in the scene's default.
        if (stored is not null) game.Store.SetString("motto", stored);
        game.LoadJson(LevelScene.With("""
            { "id": "motto", "components": [ { "type": "StringSaveContainer", "Type": "Default", "_parameter": "motto", "DefaultValue": "from the scene" } ] }
            """));
        var motto = game.Object("motto").GetComponent<StringSaveContainer>()!;
        Assert.Equal(expected, motto.Get());

        motto.Set("written");
        Assert.Equal("written", game.Store.GetString("motto"));
        Assert.Equal("written", motto.Get());
    }

    [Fact]
    public void AFloatIsStoredAsAFloatUnderTheInstanceIdWhenUnnamed()
    {
        var container = Container<FloatSaveContainer>("float");
        container.Set(2.5f);
        Assert.Equal(2.5f, _store.GetFloat(container.InstanceId.ToString(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void TheTestComponentLogsTheStoredTextThenStoresItsOwn()
    {
        using var game = _content.NewGame();
        game.Store.SetString("note", "hello");
        game.LoadJson(LevelScene.With("""
            { "id": "note", "components": [
              { "type": "StringSaveContainer", "Type": "Default", "_parameter": "note" },
              { "type": "DefaultNamespace.Test", "Container": "@note" } ] }
            """));

        // The test steps no frame after the load, so the component has done its work during
        // LoadJson. Finding both texts shows that it read before it wrote.
        Assert.True(game.Log.Contains("hello"));
        Assert.Equal("Test", game.Store.GetString("note"));
    }
}
