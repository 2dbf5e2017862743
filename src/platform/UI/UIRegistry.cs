using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>The enabled canvases of one scene, kept in drawing order, and the walker that lays them out.</summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Interface)]
internal sealed class UIRegistry : EngineSystem
{
    private readonly List<Canvas> _canvases = new();

    public UIRegistry(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public UIWalker Walker { get; } = new();

    public void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The canvases by sort order, ties in hierarchy order. An insertion sort: nearly free when nothing moved.</summary>
    public List<Canvas> Sorted()
    {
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
        return _canvases;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int bySort = a.sortOrder.CompareTo(b.sortOrder);
        return bySort != 0 ? bySort : UILayout.CompareHierarchy(a.Transform, b.Transform);
    }
}
