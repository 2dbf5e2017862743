namespace Roadsmith.Platform.Sound;

/// <summary>What a recorded sound event did: a one-shot play, or a loop starting or stopping.</summary>
public enum SoundEventKind { Play, LoopStart, LoopStop }
