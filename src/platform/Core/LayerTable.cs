namespace Roadsmith.Platform.Core;

/// <summary>Names of the 32 layers of a scene; "Default" is layer 0.</summary>
public sealed class LayerTable
{
    public const string DefaultLayer = "Default";
    private readonly string?[] _names = new string?[32];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public LayerTable() => Set(DefaultLayer, 0);

    public void Set(string name, int index)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "layers run from 0 to 31");
        if (_names[index] is { } old) _byName.Remove(old);
        _names[index] = name;
        _byName[name] = index;
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name) => _byName.TryGetValue(name, out int i) ? i : -1;

    public string LayerToName(int index) => index is >= 0 and <= 31 ? _names[index] ?? "" : "";

    /// <summary>A mask with a bit for each named layer; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
