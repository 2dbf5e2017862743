
namespace Game;

/// <summary>
/// Covers every scene change with a full-screen fade: fades in when the scene first starts, and fades
/// out before reloading the level or loading the menu. Its operations are for controls set in the
/// scene; main thread only.
/// </summary>
public sealed class LevelChanger : Component
{
    [Scene] private CanvasGroup _panel = null!;
    [Scene] private float _time;
    [Scene] private string _menuName = "";

    private int _loadIndex;
    private string? _loadName;
    private Action? _letInputThrough;
    private Action? _loadNow;
    private bool _loadAsked;

    protected override void OnStart() => FadeIn();

    // A load asked for during a frame happens at that frame's end; still being here a frame later means
    // it failed and the running scene goes on, so the panel lifts again.
    protected override void OnFrame()
    {
        if (!_loadAsked || Context.ActiveScene != Scene) return;
        _loadAsked = false;
        FadeIn();
    }

    private void FadeIn()
    {
        if (_time <= 0f)
        {
            _panel.alpha = 0f;
            LetInputThrough();
            return;
        }
        this.Tweens().Alpha(_panel, 0f, _time).SetEase(Ease.InOutCubic).SetOnComplete(_letInputThrough ??= LetInputThrough);
    }

    /// <summary>Fades out and reloads the running scene, which then starts the stored level.</summary>
    public void ReloadLevel()
    {
        var scene = Scene!;
        // A scene outside the build list (loaded by name) has no index to reload by.
        if (scene.BuildIndex >= 0) LoadScene(scene.BuildIndex);
        else FadeOutAndLoad(-1, scene.Name);
    }

    /// <summary>Fades out and loads the menu scene.</summary>
    public void LoadMenu()
    {
        int index = Context.Content.BuildIndexOf(_menuName);
        if (index >= 0) LoadScene(index);
        else FadeOutAndLoad(-1, _menuName);
    }

    /// <summary>Blocks input at once, fades the panel in, then replaces the running scene with the one at <paramref name="buildIndex"/>.</summary>
    internal void LoadScene(int buildIndex) => FadeOutAndLoad(buildIndex, null);

    private void FadeOutAndLoad(int buildIndex, string? sceneName)
    {
        _loadIndex = buildIndex;
        _loadName = sceneName;
        _panel.blocksRaycasts = true;
        if (_time <= 0f)
        {
            _panel.alpha = 1f;
            LoadNow();
            return;
        }
        this.Tweens().Alpha(_panel, 1f, _time).SetEase(Ease.InOutCubic).SetOnComplete(_loadNow ??= LoadNow);
    }

    private void LetInputThrough() => _panel.blocksRaycasts = false;

    private void LoadNow()
    {
        _loadAsked = true;
        if (_loadName != null) Context.LoadScene(_loadName);
        else Context.LoadScene(_loadIndex);
    }
}
