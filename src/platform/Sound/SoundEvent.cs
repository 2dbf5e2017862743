namespace Roadsmith.Platform.Sound;

/// <summary>One sound that reached the output: what, how, at which pitch (1 = as synthesized) and when (unscaled game seconds).</summary>
public readonly record struct SoundEvent(SoundEffect Effect, SoundEventKind Kind, float Pitch, float Time);
