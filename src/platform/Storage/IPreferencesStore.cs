namespace Roadsmith.Platform.Storage;

/// <summary>
/// Typed key/value preferences (settings and saved progress). Writes land in memory at once and
/// reads always come from memory; persistence happens later, off the frame. Main thread only.
/// </summary>
public interface IPreferencesStore : IDisposable
{
    /// <summary>The stored int, or <paramref name="defaultValue"/> if the key is missing or holds another type.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The stored float, or <paramref name="defaultValue"/> if the key is missing or holds another type.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The stored string (a deferred value is encoded now), or <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    /// <summary>Stores a float; NaN is refused because it cannot survive a round trip through the store file.</summary>
    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>
    /// Stores a string that is produced only when committed. Call again whenever the source changes:
    /// the store captures it at the next commit, not at this call.
    /// </summary>
    void SetDeferred(string key, IDeferredValue value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Commits everything now and waits for it; a failure is logged and retried later, never thrown.</summary>
    void Flush();

    /// <summary>
    /// Called once per frame with the real (unscaled) seconds since the previous call. Starts a
    /// background commit when the commit interval has passed and something is unsaved; never waits on disk.
    /// </summary>
    void Tick(double realSeconds);
}
