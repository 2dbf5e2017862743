using System.Globalization;

/// <summary>
/// A save slot: one int in the preferences store under <see cref="parameter"/> (or, when that is empty,
/// under the decimal text of this component's instance id), written and read only while the scene's
/// <see cref="SaveFilter"/> allows the slot's category. Main thread only.
/// </summary>
public class SaveInPrefs : Component
{
    [Inject] private SaveFilter _filter = null!;
    [Scene] private SaveType _saveType;

    /// <summary>The slot's key in the store; empty means "key by instance id".</summary>
    public string parameter = "";

    /// <summary>Raised during a successful load, before the load returns.</summary>
    public event Action? OnLoad;

    private IPreferencesStore Store => Context.Store;

    protected override void OnCreate() => InitSave();

    /// <summary>
    /// Settles the key: an empty <see cref="parameter"/> becomes the instance id's decimal text. Owners whose
    /// creation step may run before the slot's may call it first; further calls change nothing.
    /// </summary>
    public void InitSave()
    {
        if (string.IsNullOrEmpty(parameter)) parameter = InstanceId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Marks the slot as done (stores 1) when the category is saved.</summary>
    public virtual void Save()
    {
        if (!_filter.Filter(_saveType)) return;
        Store.SetInt(Key, 1);
    }

    /// <summary>Stores <paramref name="count"/> when the category is saved.</summary>
    public virtual void Save(int count)
    {
        if (!_filter.Filter(_saveType)) return;
        Store.SetInt(Key, count);
    }

    /// <summary>True when the category is saved and the slot holds exactly 1; raises <see cref="OnLoad"/> then.</summary>
    public virtual bool Load()
    {
        if (!_filter.Filter(_saveType)) return false;
        if (Store.GetInt(Key, 0) != 1) return false;
        LoadSuccess();
        return true;
    }

    /// <summary>
    /// Reads a stored number into <paramref name="count"/>; false, with <paramref name="count"/> left at
    /// <paramref name="defaultValue"/>, when the category is not saved or nothing (or a negative number) is stored.
    /// </summary>
    public virtual bool Load(out int count, int defaultValue)
    {
        count = defaultValue;
        if (!_filter.Filter(_saveType)) return false;
        int stored = Store.GetInt(Key, -1);
        if (stored < 0) return false;
        count = stored;
        LoadSuccess();
        return true;
    }

    /// <summary>Raises <see cref="OnLoad"/>; called by both loads when they succeed.</summary>
    public virtual void LoadSuccess() => OnLoad?.Invoke();

    /// <summary>Deletes the slot's key from the store, whatever the filter says.</summary>
    public void ClearSave() => Store.DeleteKey(Key);

    // An owner on the same object may load before this slot's own creation step has settled the key;
    // settling here keeps such a load from landing on the empty key.
    private string Key
    {
        get
        {
            InitSave();
            return parameter;
        }
    }
}
