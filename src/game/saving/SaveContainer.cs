using System.Globalization;

namespace Save;

/// <summary>
/// One persisted value of type <typeparamref name="T"/> under one key, behind the scene's save filter:
/// read from the store once, kept in memory, written through on every change. Main thread only.
/// </summary>
public abstract class SaveContainer<T> : Component
{
    [Inject] private SaveFilter _filter = null!;
    [Scene] protected SaveType Type;
    [Scene] private string _parameter = "";
    [Scene] protected T DefaultValue = default!;
    private T _tempData = default!;
    private bool _isLoaded;

    /// <summary>The key: <c>_parameter</c>, or the instance id's decimal text once read while that is empty.</summary>
    protected string Parameter
    {
        get
        {
            if (string.IsNullOrEmpty(_parameter)) _parameter = InstanceId.ToString(CultureInfo.InvariantCulture);
            return _parameter;
        }
        set => _parameter = value;
    }

    protected IPreferencesStore Store => Context.Store;

    /// <summary>Reads the value from the store under <see cref="Parameter"/>.</summary>
    protected abstract T Load();

    /// <summary>Writes the value to the store under <see cref="Parameter"/>.</summary>
    protected abstract void Save(T value);

    /// <summary>
    /// The current value: read from the store on the first call while the category is saved, from memory
    /// after that; <c>DefaultValue</c> every time while the category is not saved.
    /// </summary>
    public T Get()
    {
        if (_isLoaded) return _tempData;
        if (_filter.Filter(Type))
        {
            _tempData = Load();
            _isLoaded = true;
            return _tempData;
        }
        _tempData = DefaultValue;
        return DefaultValue;
    }

    /// <summary>Changes the value and writes it through when the category is saved.</summary>
    public void Set(T value)
    {
        _tempData = value;
        if (_filter.Filter(Type)) Save(_tempData);
    }
}
