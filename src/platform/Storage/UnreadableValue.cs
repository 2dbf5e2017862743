namespace Roadsmith.Platform.Storage;

/// <summary>
/// What a backend hands over for a stored value the game cannot have written (a blob, a missing value,
/// a number outside the slot's range): the store reads the default for that key alone and says so once.
/// </summary>
public sealed record UnreadableValue(string Description);
