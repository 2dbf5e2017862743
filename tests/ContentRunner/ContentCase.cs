namespace Roadsmith.ContentRunner;

/// <summary>
/// One case, a line of JSON on the runner's input: a content file given new text, the scene to play
/// with it once it passes the content check, the level the store holds, and how many frames to play.
/// </summary>
public sealed record ContentCase(int Number, string File, string Text, string Scene, int Level, int Frames);

/// <summary>
/// The answer to a case, a line of JSON on the runner's output: the content check's problems (empty when
/// it passed), and anything that escaped the check or the play, as the exception's type and message.
/// </summary>
public sealed record ContentOutcome(int Number, string[] Problems, int FramesPlayed, string? Escaped);
