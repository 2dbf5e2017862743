using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.UI;

/// <summary>
/// A pressable rect: the <see cref="UIPointer"/> presses it when a press lands on it or a graphic
/// below it, and clicks it on release over it. Only an interactable button under interactable groups
/// clicks; one that cannot still blocks the press. Main thread.
/// </summary>
public sealed class Button : Component
{
    [Scene] public bool interactable = true;

    /// <summary>Listeners set in the scene; they run before the code listeners of <see cref="Clicked"/>.</summary>
    [Scene] public SceneEvent onClick = new();

    /// <summary>Multiplies the colour of images on the button's object while it is held.</summary>
    [Scene] public Color pressedTint = new(0.8f, 0.8f, 0.8f);

    /// <summary>Multiplies the colour of images on the button's object while it cannot click.</summary>
    [Scene] public Color disabledTint = new(0.6f, 0.6f, 0.6f);

    /// <summary>Raised on every click, after the scene listeners.</summary>
    public event Action? Clicked;

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether the highlight of the keys and the pad is on this button (a ring is drawn round it); set by <see cref="PadFocus"/>.</summary>
    public bool Focused { get; internal set; }

    /// <summary>Whether a press would click it now: enabled on an active object, interactable, and no group above says otherwise.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && UILayout.GroupStateOf(Object).Interactable;

    /// <summary>Runs the scene listeners, then the code listeners; whether it is interactable is not checked. A listener that throws is logged and the rest still run.</summary>
    public void Click()
    {
        onClick.Invoke();
        if (Clicked is not { } code) return;
        foreach (var d in code.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Context.Lifecycle.Report(this, "click listener " + d.Method.Name, e); }
        }
    }

    protected internal override void OnDisable() => IsPressed = false;
}
