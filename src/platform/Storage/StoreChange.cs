namespace Roadsmith.Platform.Storage;

/// <summary>
/// One key to write in a commit: <see cref="Value"/> is an int, a float or a string, or null when
/// the key is deleted.
/// </summary>
public readonly record struct StoreChange(string Key, object? Value)
{
    public bool IsDeletion => Value is null;

    public static StoreChange Delete(string key) => new(key, null);
}
