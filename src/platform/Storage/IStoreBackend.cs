namespace Roadsmith.Platform.Storage;

/// <summary>
/// Where a <see cref="PreferencesStore"/> persists its values. The store never overlaps calls, but
/// <see cref="Commit"/> may run on a worker thread; it must apply all changes or none.
/// </summary>
public interface IStoreBackend : IDisposable
{
    /// <summary>Every stored key with its value: an int, a float, a string, or an <see cref="UnreadableValue"/>.</summary>
    IEnumerable<KeyValuePair<string, object>> LoadAll();

    /// <summary>False for a store that could be read but not written: the store then keeps changes in memory only.</summary>
    bool CanWrite => true;

    /// <summary>Applies the changes in order as one atomic unit; throws if nothing was applied.</summary>
    void Commit(IReadOnlyList<StoreChange> changes);
}
