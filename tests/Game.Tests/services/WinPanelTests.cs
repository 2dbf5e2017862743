/*
 * Checks the win panel's fades and when it takes touches. The constructor loads one transparent
 * panel with a next button and no level services. The tests then call Activate or Deactivate and
 * step simulated time to see the panel before, during and after its animation, which must be over
 * within 1.1 seconds either way.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Services;

public sealed class WinPanelTests : IDisposable
{
    private readonly TestGame _game = new(componentAssemblies: GameAssembly.Instance);
    private readonly WinPanel _panel;
    private readonly CanvasGroup _group;
    private readonly Transform _next;

    public WinPanelTests()
    {
        _game.LoadJson("""
            { "objects": [
              { "id": "panel", "components": [ { "type": "CanvasGroup", "alpha": 0, "blocksRaycasts": true }, { "type": "WinPanel", "_group": "@panel", "next": "@next" } ],
                "children": [ { "id": "next", "components": [ { "type": "Button" } ] } ] } ] }
            """);
        _panel = _game.Find<WinPanel>();
        _group = _game.Find<CanvasGroup>();
        _next = _game.Object("next").Transform;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ActivatingFadesInAndTakesTouchesOnlyOnceShown()
    {
        _panel.Activate();
        // The scene sets blocksRaycasts to true, so false here shows that Activate itself turns it
        // off for the fade.
        Assert.False(_group.blocksRaycasts);
        Assert.Equal(Vector3.Zero, _next.LocalScale);

        _game.Seconds(0.5f);
        Assert.InRange(_group.alpha, 0.01f, 0.99f);
        Assert.False(_group.blocksRaycasts);

        _game.Seconds(0.6f);
        Assert.Equal(1f, _group.alpha);
        Assert.True(_group.blocksRaycasts);
        Assert.Equal(Vector3.One, _next.LocalScale);
    }

    [Fact]
    public void ASecondActivationWhileShownChangesNothing()
    {
        _panel.Activate();
        _game.Seconds(1.1f);

        _panel.Activate();

        // No time passes after the second call, so a restarted animation would show here as a
        // button scale of zero.
        Assert.Equal(Vector3.One, _next.LocalScale);
        Assert.True(_group.blocksRaycasts);
        Assert.Equal(1f, _group.alpha);
    }

    [Fact]
    public void DeactivatingFadesOutStopsTouchesAndAllowsShowingAgain()
    {
        _panel.Activate();
        _game.Seconds(1.1f);

        _panel.Deactivate();
        Assert.False(_panel.IsActivated);
        _game.Seconds(1.1f);
        Assert.Equal(0f, _group.alpha);
        Assert.False(_group.blocksRaycasts);

        _panel.Activate();
        // The button is back at zero scale, so the second showing plays from the start.
        Assert.Equal(Vector3.Zero, _next.LocalScale);
        _game.Seconds(1.1f);
        Assert.Equal(1f, _group.alpha);
    }
}
