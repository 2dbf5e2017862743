using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>The enabled canvases of one scene, kept in drawing order, and the walker that lays them out.</summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Interface)]
internal sealed class UIRegistry : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    // What the last sort saw: a sort compares places in the hierarchy, which costs, so it runs again
    // only when a canvas came or went, the hierarchy changed or a sort order did.
    private readonly List<int> _sortedOrders = new();
    private int _membership, _sortedMembership = -1, _sortedHierarchy = -1;

    public UIRegistry(Scene scene)
    {
        Scene = scene;
        // Made with the first canvas, while the scene loads, rather than at the first press or drawing.
        _groups = scene.Registry<CanvasGroup>();
    }

    public Scene Scene { get; }
    public UIWalker Walker { get; } = new();

    private readonly ComponentRegistry<CanvasGroup> _groups;

    /// <summary>Whether some live group ignores the groups above it, so that a closed group does not close all below.</summary>
    public bool AnyGroupIgnoresParents()
    {
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i] is { ignoreParentGroups: true, IsActiveAndEnabled: true }) return true;
        return false;
    }

    public void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        _membership++;
    }

    public void Remove(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _membership++;
    }

    /// <summary>The canvases by sort order, ties in hierarchy order. An insertion sort, and none at all when nothing moved.</summary>
    public List<Canvas> Sorted()
    {
        if (_sortedMembership == _membership && _sortedHierarchy == Scene.HierarchyVersion && SortOrdersAsSorted()) return _canvases;
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        _sortedMembership = _membership;
        _sortedHierarchy = Scene.HierarchyVersion;
        _sortedOrders.Clear();
        for (int i = 0; i < _canvases.Count; i++) _sortedOrders.Add(_canvases[i].sortOrder);
        return _canvases;
    }

    private bool SortOrdersAsSorted()
    {
        if (_sortedOrders.Count != _canvases.Count) return false;
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].sortOrder != _sortedOrders[i]) return false;
        return true;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int bySort = a.sortOrder.CompareTo(b.sortOrder);
        return bySort != 0 ? bySort : UILayout.CompareHierarchy(a.Transform, b.Transform);
    }
}
