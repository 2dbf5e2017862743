using System.Collections;
using System.Numerics;

/// <summary>
/// Developer key: fades the ground material to another colour over 2 s and grows hidden objects in,
/// each after its own random delay. The objects are hidden when it first starts; the ground gets its
/// colour back when the component is disabled (the material is shared and outlives the scene).
/// Reads the keyboard every frame; each press starts its work anew.
/// </summary>
public sealed class OnKeyPressed : Component
{
    private const float FadeTime = 2f;
    private const float ScaleTime = 0.8f;
    private const float MaxScaleDelay = 2f;

    [Scene] private SharedMaterial? _ground;
    [Scene] private Color _neededColor;
    private Color _stashedColor;
    private bool _stashed;
    [Scene] private SceneObject[] _scaleObjects = [];

    /// <summary>The key that starts the work: E unless the scene names another.</summary>
    [Scene] private Key _key = Key.E;

    protected override void OnStart()
    {
        foreach (var o in _scaleObjects)
            if (o != null) o.Transform.LocalScale = Vector3.Zero;
        if (_ground is null) return;
        _stashedColor = _ground.color;
        _stashed = true;
    }

    protected override void OnDisable()
    {
        // Disabled before its first start there is nothing stashed: leave the material alone rather than blacken it.
        if (_ground is not null && _stashed) _ground.color = _stashedColor;
    }

    protected override void OnFrame()
    {
        if (!Context.Keyboard.WasPressed(_key)) return;
        StartRoutine(ColorChange());
        ScaleObjects();
    }

    /// <summary>Grows every object of the list to (1, 1, 1) over 0.8 s, each after a random delay of up to 2 s.</summary>
    public void ScaleObjects()
    {
        var tweens = this.Tweens();
        foreach (var o in _scaleObjects)
        {
            if (o is null) continue;
            tweens.Scale(o, Vector3.One, ScaleTime).SetEase(Ease.OutBack).SetDelay(Context.Random.Range(0f, MaxScaleDelay));
        }
    }

    /// <summary>Blends the ground from its colour now to the needed one, a step each frame, for 2 s.</summary>
    public IEnumerator ColorChange()
    {
        if (_ground is null) yield break;
        var from = _ground.color;
        float t = 0f;
        while (t <= FadeTime)
        {
            _ground.color = Color.Lerp(from, _neededColor, t / FadeTime);
            t += Time.DeltaTime;
            yield return null;
        }
    }
}
