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
}
