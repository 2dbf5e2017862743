using Save;

/// <summary>
/// The scene's save switch per category. Its creation step runs ahead of every other component's,
/// so that slots loaded at creation already see the settings; until then every category reads as off.
/// </summary>
[ExecutionOrder(-100)]
public sealed class SaveFilter : Component
{
    [Scene] private SaveSettings? _settings;
    private Dictionary<SaveType, bool> _saveControls = new();

    protected override void OnCreate()
    {
        if (_settings != null) _saveControls = _settings.GetSaveDictionary();
        else Log.Warning($"SaveFilter on '{Object.Path}' has no save settings; nothing will be saved.");
    }

    /// <summary>Whether values of this category are written and read; false for a category the settings do not list.</summary>
    public bool Filter(SaveType type) => _saveControls.TryGetValue(type, out bool save) && save;
}
