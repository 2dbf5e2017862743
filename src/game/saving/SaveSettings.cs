
namespace Save;

/// <summary>
/// The settings asset that says which save categories persist (content/assets/Save Settings.json).
/// Loaded once per game and shared by every scene that names it; main thread only.
/// </summary>
public sealed class SaveSettings : Asset
{
    [Scene] private List<SaveDict> _saveControls = new();

    // Built on first request and kept for the rest of the run; never written back to the asset file.
    private Dictionary<SaveType, bool>? _saveDictionary;

    /// <summary>The category switches, built from the list on the first call (a later line for the same type wins).</summary>
    public Dictionary<SaveType, bool> GetSaveDictionary()
    {
        if (_saveDictionary != null) return _saveDictionary;
        var map = new Dictionary<SaveType, bool>(_saveControls.Count);
        foreach (var control in _saveControls) map[control.Type] = control.MustSave;
        _saveDictionary = map;
        return map;
    }
}
