
/*
 * Wraps an in-memory store and forwards calls to it, raising Reads for the typed getters and
 * Writes for setters and deletions. Calls made by a test count just like those made by the game,
 * so a test has to call ResetCounts after its own setup and check the counters before it looks
 * into the store again.
 */
namespace Roadsmith.Game.Tests.Saving;

/// <summary>An in-memory store that counts reads and writes, to show what code left untouched.</summary>
public sealed class CountingStore : IPreferencesStore
{
    private readonly IPreferencesStore _inner = PreferencesStore.InMemory();

    public int Reads { get; private set; }
    public int Writes { get; private set; }

    public void ResetCounts() => Reads = Writes = 0;

    public int GetInt(string key, int defaultValue = 0) { Reads++; return _inner.GetInt(key, defaultValue); }
    public float GetFloat(string key, float defaultValue = 0f) { Reads++; return _inner.GetFloat(key, defaultValue); }
    public string GetString(string key, string defaultValue = "") { Reads++; return _inner.GetString(key, defaultValue); }
    public void SetInt(string key, int value) { Writes++; _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes++; _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes++; _inner.SetString(key, value); }
    public void SetDeferred(string key, IDeferredValue value) { Writes++; _inner.SetDeferred(key, value); }
    /// <summary>
    /// Does not count as a read, so a key check leaves Reads unchanged.
    /// </summary>
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) { Writes++; _inner.DeleteKey(key); }
    public void DeleteAll() { Writes++; _inner.DeleteAll(); }
    public void Flush() => _inner.Flush();
    public void Tick(double realSeconds) => _inner.Tick(realSeconds);
    public void Dispose() => _inner.Dispose();
}
