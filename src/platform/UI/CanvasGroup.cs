using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// Fades and gates a UI subtree: its alpha multiplies everything below, and it decides whether the
/// subtree takes pointer input. Groups above count too unless <see cref="ignoreParentGroups"/> is set;
/// a disabled group counts for nothing. Read by the UI model on the main thread.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity from 0 to 1. It only changes what is drawn: a transparent group that blocks raycasts still takes presses.</summary>
    [Scene] public float alpha = 1f;

    /// <summary>When false, buttons below it neither click nor start the joystick; they still block presses.</summary>
    [Scene] public bool interactable = true;

    /// <summary>When false, presses pass through everything below it to what lies beneath.</summary>
    [Scene] public bool blocksRaycasts = true;

    /// <summary>When set, groups above this one do not affect it.</summary>
    [Scene] public bool ignoreParentGroups;

    /// <summary>The alpha its subtree is drawn with: this group's alpha times that of the groups above it.</summary>
    public float EffectiveAlpha => UILayout.GroupStateOf(Object).Alpha;
}
