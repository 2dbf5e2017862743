/// <summary>Developer key: on release shows the confetti and the win panel at once, as if the level were won.</summary>
public sealed class OnKeyPressed8 : Component
{
    [Scene] private SceneObject? _confetti;
    [Scene] private WinPanel? _winPanel;

    /// <summary>The key whose release shows the win: E unless the scene names another.</summary>
    [Scene] private Key _key = Key.E;

    protected override void OnFrame()
    {
        if (!Context.Keyboard.WasReleased(_key)) return;
        _confetti?.SetActive(true);
        _winPanel?.Activate();
    }
}
