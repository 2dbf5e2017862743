/*
 * Exercises the growing and shrinking of a Sign and the picture of an OrderSign. Load builds one
 * sign at twice the normal size, and the tests then call Enable or Disable and sample its scale
 * and active flag as game time moves on.
 */
using System.Numerics;
using Game.Resources;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Resources;

public sealed class SignTests : IDisposable
{
    /// <summary>
    /// Must match the "scale" written in Load. It differs from 1 so that growing to a fixed unit
    /// size would fail.
    /// </summary>
    private static readonly Vector3 SceneScale = new(2f, 2f, 2f);

    private readonly TestGame _game = ResourceScene.NewGame();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Inactive objects are included because a sign can load inactive and is deactivated once
    /// Disable has run its course.
    /// </summary>
    private Sign Sign => _game.Find<Sign>(includeInactive: true);

    private void Load(string type = "OrderSign", bool active = true, bool hideOnStart = true) => _game.LoadJson($$"""
        { "objects": [ { "id": "sign", "active": {{(active ? "true" : "false")}}, "scale": [2, 2, 2], "components": [
          { "type": "MeshRenderer", "mesh": "Plane" },
          { "type": "{{type}}", "hideOnStart": {{(hideOnStart ? "true" : "false")}}{{(type == "OrderSign" ? ", \"_spriteHodler\": \"@sign\"" : "")}} } ] } ] }
        """);

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 2f)]
    public void ASignStartsHiddenOnlyWhenAsked(bool hideOnStart, float size)
    {
        Load(hideOnStart: hideOnStart);
        Assert.Equal(new Vector3(size), Sign.Transform.LocalScale);
    }

    [Fact]
    public void EnableGrowsToTheSceneSizeAndDisableShrinksAndDeactivates()
    {
        Load();
        Sign.Enable();
        Assert.Equal(0.5f, Sign._duration);
        _game.Seconds(0.25f);
        Assert.InRange(Sign.Transform.LocalScale.X, 0.1f, 1.99f);
        _game.Seconds(0.25f);
        Assert.Equal(SceneScale, Sign.Transform.LocalScale);

        Sign.Disable();
        // The shrink takes 0.3 s: at 0.28 s the sign is still active, and at 0.3 s it is at zero
        // and switched off.
        _game.Seconds(0.28f);
        Assert.True(Sign.Object.ActiveSelf);
        _game.Seconds(0.02f);
        Assert.Equal(Vector3.Zero, Sign.Transform.LocalScale);
        Assert.False(Sign.Object.ActiveSelf);
    }

    [Fact]
    public void EnablingDuringAShrinkGrowsBackFromTheSizeReached()
    {
        Load(hideOnStart: false);
        Sign.Disable();
        _game.Seconds(0.2f);
        float reached = Sign.Transform.LocalScale.X;
        Assert.InRange(reached, 0.1f, 1.9f);
        Sign.Enable();
        _game.Frames(1);
        // One frame later the size is no smaller than the one reached, so growth does not restart
        // from zero.
        Assert.InRange(Sign.Transform.LocalScale.X, reached, 2f);
        _game.Seconds(1f);
        Assert.Equal(SceneScale, Sign.Transform.LocalScale);
        // The wait outlasts the interrupted shrink, whose end must not switch the sign off.
        Assert.True(Sign.Object.ActiveSelf);
    }

    [Fact]
    public void ASignThatStartsInactiveGrowsToItsSceneSizeWhenFirstEnabled()
    {
        Load(active: false);
        Sign.Enable();
        Assert.True(Sign.Object.ActiveSelf);
        _game.Frames(1);
        Assert.True(Sign.Transform.LocalScale.X < 1f);
        _game.Seconds(0.5f);
        Assert.Equal(SceneScale, Sign.Transform.LocalScale);
    }

    [Fact]
    public void AnOrderSignShowsThePictureItIsGiven()
    {
        Load();
        ((OrderSign)Sign).SetSprite("asphalt-icon");
        // Load points _spriteHodler at the sign itself, so the picture lands on its own renderer.
        Assert.Equal("asphalt-icon", _game.Object("sign").GetComponent<MeshRenderer>()!.texture);
    }
}
