namespace Roadsmith.Platform.Tweens;

/// <summary>What a tween record animates.</summary>
internal enum TweenKind : byte
{
    Move,
    MoveLocal,
    MoveLocalY,
    Rotate,
    RotateEuler,
    Scale,
    ScaleX,
    Alpha,
    Value,
}
