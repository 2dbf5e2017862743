using Game;

/// <summary>
/// A screen hint that goes away once its step is done: when the level's tutorial (the running one,
/// found at start) has completed <c>_untilStep</c> steps, or, with no tutorial or no step given, once
/// <c>_untilRoads</c> roads are finished. Its panel and text fade out and stay gone for the rest of the scene. Presentation only.
/// </summary>
public sealed class StepHint : Component
{
    private const float FadeTime = 0.4f;

    [Inject] private VictoryValidator _validator = null!;
    [Scene] private CanvasGroup _group = null!;
    // The text sits on an object of its own, after the panel, so that the panel draws behind it.
    [Scene] private TextLabel? _text;
    [Scene] private int _untilStep;
    [Scene] private int _untilRoads = 1;
    private TutorialController? _tutorial;
    private bool _gone;
    private float _textAlpha = 1f;
    private float _fade = 1f;

    /// <summary>Whether the hint's step is done and it has begun to fade.</summary>
    public bool IsGone => _gone;

    protected override void OnStart()
    {
        // Each level's tutorial lives in its own part file, so it is looked up rather than referenced.
        if (_untilStep > 0) _tutorial = Scene?.FindFirst<TutorialController>();
        if (_text != null) _textAlpha = _text.color.A;
    }

    protected override void OnFrame()
    {
        if (!_gone)
        {
            bool done = _tutorial is { IsActiveAndEnabled: true } t ? t.CurrentAction >= _untilStep : _validator.CompletedRoads >= _untilRoads;
            if (!done) return;
            _gone = true;
        }
        if (_fade <= 0f) return;
        _fade = Math.Max(0f, _fade - Time.DeltaTime / FadeTime);
        float eased = _fade * _fade;
        if (_group != null) _group.alpha = eased;
        if (_text != null) _text.color = _text.color with { A = _textAlpha * eased };
    }
}
