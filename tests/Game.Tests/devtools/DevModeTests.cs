/*
 * Checks the gate between shipped scenes and the developer tools. The level scene is run with
 * developer mode off and on, and every key is tried so that no test needs to know the bindings.
 * The developer scene is run with the mode left as it is and must work all the same.
 */
using Roadsmith.Game;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.DevTools;

/// <summary>The shipped level scene carries the developer keys; only a game in developer mode lets them act.</summary>
public sealed class DevModeTests
{
    /// <summary>
    /// The same assertions serve both cases: each compares an effect with the flag, so what must
    /// not happen with false must happen with true.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InALevelNoDeveloperKeyDoesAnythingWithoutDevMode(bool dev)
    {
        using var game = new TestGame(componentAssemblies: [GameAssembly.Instance]);
        // Set before the load, because the mode decides whether the scene's tools are created at
        // all.
        game.Context.GetSystem<DevMode>().Enabled = dev;
        game.Load("level");
        var ground = (SharedMaterial)game.Context.Content.Asset("ground", typeof(SharedMaterial));
        var grass = ground.color;
        var offset = game.Find<CameraFollow>().CurrentOffset;

        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            game.Context.Keyboard.Set(key, true);
            game.Frames(1);
            game.Context.Keyboard.Set(key, false);
            game.Frames(1);
        }
        // Leaves time for effects that run on after the key, such as the ground fade.
        game.Seconds(3f);

        var tools = game.Scene.AllObjects().SelectMany(o => o.Components)
            .Where(c => c is OnKeyPressed or OnKeyPressed1 or OnKeyPressed2 or OnKeyPressed8).ToList();
        // The tools stay listed in the scene in both cases; only IsCreated differs.
        Assert.Equal(4, tools.Count);
        Assert.All(tools, t => Assert.Equal(dev, t.IsCreated));
        Assert.Equal(dev, game.Find<WinPanel>().IsActivated);
        Assert.Equal(dev, ground.color != grass);
        Assert.Equal(dev, game.Find<CameraFollow>().CurrentOffset != offset);
        Assert.Equal(0, game.Context.FailureCount);
    }

    [Fact]
    public void TheDeveloperSceneRunsItsToolsWithoutDevMode()
    {
        using var game = new TestGame(componentAssemblies: [GameAssembly.Instance]);
        game.Load("dev");
        game.Seconds(1f);
        // The test car has painted a trail by now.
        var trail = game.Find<TestCar>().Texture!;
        // Pixels are stored packed, so the colour is packed the same way to compare.
        uint white = new Color(1f, 1f, 1f).ToRgba32();
        Assert.Contains(white, trail.Pixels.ToArray());

        game.Context.Keyboard.Set(Key.Digit8, true);
        game.Frames(1);
        game.Context.Keyboard.Set(Key.Digit8, false);
        game.Frames(1);
        Assert.True(game.Find<WinPanel>().IsActivated);
        Assert.Equal(0, game.Context.FailureCount);
    }
}
