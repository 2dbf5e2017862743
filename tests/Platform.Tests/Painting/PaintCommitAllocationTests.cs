using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;
using Roadsmith.Platform.Tests.Storage;

namespace Roadsmith.Platform.Tests.Painting;

/// <summary>Saving paint in play: the first store of a road's paint and the commits after it, each with a new stamp second.</summary>
public sealed class PaintCommitAllocationTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void FirstStoresOfPreparedPaintAndTheirStampedCommitsAllocateNothingOnTheFrameThread()
    {
        var backend = new TestBackend();
        var clock = new FakeWallClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        using var store = new PreferencesStore(backend, new GameLog());
        using var game = new TestGame(clock, store: store);
        var textures = new List<PaintableTexture>();
        game.Build(scene =>
        {
            for (int i = 0; i < 4; i++)
                textures.Add(PaintScene.AddSurface(scene, "road" + i, 16, 40, new Vector3(3f * i, 0f, 0f), new Vector3(2f, 0.1f, 6f)));
        });
        foreach (var t in textures)
        {
            t.saveName = "paint." + t.Object.Name;
            t.PrepareStore();
        }
        // A commit of something else first: the commit machinery itself has run once, as after any scene start.
        store.SetInt("money", 1);
        store.Tick(1.0);
        Assert.True(store.CommitInFlight?.Wait(Patience) ?? true);

        int round = 0;
        long bytes = Allocations.Least(() =>
        {
            // Each round is a road's first save, with the clock on another second.
            var texture = textures[round++];
            texture.FillRect(0, 0, 4, 4, Color.White);
            texture.Store();
            clock.Advance(TimeSpan.FromSeconds(1));
            store.Tick(1.0);
            store.CommitInFlight?.Wait(Patience);
            store.Tick(0.0);
        });

        Assert.Equal(0, bytes);
        store.Flush();
        Assert.StartsWith("iVBORw0KGgo", Assert.IsType<string>(backend.Rows["paint.road0"]));
        Assert.Equal(StoreStamp.Format(clock.UtcNow), backend.Rows[StoreStamp.Key]);
    }
}
