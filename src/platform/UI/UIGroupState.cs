namespace Roadsmith.Platform.UI;

/// <summary>What the canvas groups above a point of the UI tree add up to.</summary>
internal readonly record struct UIGroupState(float Alpha, bool Interactable, bool Blocks)
{
    public static readonly UIGroupState Open = new(1f, true, true);

    /// <summary>This state with one more group below it.</summary>
    public UIGroupState With(CanvasGroup g) => g.ignoreParentGroups
        ? new(g.alpha, g.interactable, g.blocksRaycasts)
        : new(Alpha * g.alpha, Interactable && g.interactable, Blocks && g.blocksRaycasts);
}
