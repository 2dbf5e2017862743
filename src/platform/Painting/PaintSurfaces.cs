using System.Numerics;
using System.Runtime.InteropServices;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Painting;

/// <summary>
/// The enabled paintable textures of one scene with their world bounds, so that painters find the
/// surfaces near a point without the physics world. A surface's bounds are worked out again only
/// when its transform has moved. Main thread only.
/// </summary>
[EngineSystem(SystemScope.Scene, SystemOrder.Painting)]
public sealed class PaintSurfaces : EngineSystem
{
    private readonly List<Entry> _entries = new();

    public PaintSurfaces(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>How many surfaces are registered.</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// Adds to <paramref name="results"/> every surface whose bounds come within
    /// <paramref name="distance"/> of <paramref name="point"/>: candidates, to be checked exactly by
    /// the caller. Allocates nothing once the list has grown.
    /// </summary>
    public void FindNear(Vector3 point, float distance, List<PaintableTexture> results)
    {
        var entries = CollectionsMarshal.AsSpan(_entries);
        var reach = new Vector3(MathF.Max(distance, 0f));
        for (int i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            int version = e.Texture.Transform.Version;
            if (version != e.Version)
            {
                e.Texture.GetWorldBounds(out e.Min, out e.Max);
                e.Version = version;
            }
            if (Vector3.Clamp(point, e.Min - reach, e.Max + reach) == point) results.Add(e.Texture);
        }
    }

    /// <summary>Called by a texture when it is enabled.</summary>
    internal void Add(PaintableTexture texture)
    {
        if (texture.SurfaceSlot >= 0) return;
        texture.SurfaceSlot = _entries.Count;
        _entries.Add(new Entry { Texture = texture, Version = -1 });
    }

    /// <summary>Called by a texture when it is disabled.</summary>
    internal void Remove(PaintableTexture texture)
    {
        int slot = texture.SurfaceSlot;
        if (slot < 0 || slot >= _entries.Count || _entries[slot].Texture != texture) return;
        int last = _entries.Count - 1;
        if (slot != last)
        {
            _entries[slot] = _entries[last];
            _entries[slot].Texture.SurfaceSlot = slot;
        }
        _entries.RemoveAt(last);
        texture.SurfaceSlot = -1;
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        if (scene != Scene) return;
        foreach (var e in _entries) e.Texture.SurfaceSlot = -1;
        _entries.Clear();
    }

    private struct Entry
    {
        public PaintableTexture Texture;
        public int Version;
        public Vector3 Min, Max;
    }
}
