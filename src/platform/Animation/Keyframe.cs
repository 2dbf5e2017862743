namespace Roadsmith.Platform.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes leaving it to the left and to the right.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
