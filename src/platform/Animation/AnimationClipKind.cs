namespace Roadsmith.Platform.Animation;

/// <summary>The small procedural animations an <see cref="Animator"/> can play.</summary>
public enum AnimationClipKind
{
    /// <summary>Swings parts back and forth about an axis; the swing grows with a float parameter.</summary>
    WalkCycle,

    /// <summary>Jitters a part's position while a bool parameter is true.</summary>
    WorkShake,

    /// <summary>Lifts a part (and turns it, if asked) and lowers it again, once per trigger.</summary>
    Raise,

    /// <summary>Turns a part about an axis at a rate set by a float parameter.</summary>
    Spin,
}
