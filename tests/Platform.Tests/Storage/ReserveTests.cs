using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.Storage;

/// <summary>Keys first written in play, after the scene's start made room for them: no garbage, and they save as any other.</summary>
public sealed class ReserveTests
{
    [Fact]
    public void FirstWritesOfReservedKeysAllocateNothingAndAreCommitted()
    {
        var backend = new TestBackend();
        var keys = Enumerable.Range(0, 8).Select(i => "key" + i).ToArray();
        using (var store = new PreferencesStore(backend, new GameLog()))
        {
            store.SetInt("held", 1);
            store.Reserve(keys.Length);
            int round = 0;
            // Each round writes keys never written before, a whole number and a number.
            long bytes = Allocations.Least(() =>
            {
                store.SetInt(keys[2 * round], 10 + round);
                store.SetFloat(keys[2 * round + 1], 0.5f + round);
                round++;
            });
            Assert.Equal(0, bytes);
            Assert.Equal(10, store.GetInt("key0"));
            Assert.Equal(0.5f, store.GetFloat("key1"));
            store.Flush();
        }
        Assert.Equal(10, Convert.ToInt32(backend.Rows["key0"]));
        Assert.Equal(0.5f, Convert.ToSingle(backend.Rows["key1"]));
    }

    private sealed class Fixed(string text) : IDeferredValue
    {
        public object Capture() => this;

        public string Encode(object captured) => text;
    }

    [Fact]
    public void RoomAddedForAScenesManyStoredValuesTakesTheirFirstWritesWithoutGarbage()
    {
        var backend = new TestBackend();
        var keys = Enumerable.Range(0, 130).Select(i => "paint" + i).ToArray();
        var values = keys.Select(k => new Fixed(k)).ToArray();
        using (var store = new PreferencesStore(backend, new GameLog()))
        {
            // The scene's start asks for a few; a level with many roads asks for one per road on top.
            store.Reserve(2);
            store.ReserveMore(keys.Length);
            int next = 0, round = 0;
            // Rounds of 10, 30 and 90 first writes: each would outgrow the room the one before left.
            long bytes = Allocations.Least(() =>
            {
                int count = 10 * (int)Math.Pow(3, round++);
                for (int i = 0; i < count; i++, next++) store.SetDeferred(keys[next], values[next]);
            });
            Assert.Equal(0, bytes);
            store.Flush();
        }
        Assert.Equal("paint9", backend.Rows["paint9"]);
    }
}
