using System.Numerics;

namespace Roadsmith.Platform.Tests.UI;

/// <summary>Builds small UI trees in code: a screen canvas and rects placed in reference pixels.</summary>
internal static class UIScene
{
    public static SceneObject Canvas(Scene scene, string name = "canvas", int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Canvas>().sortOrder = sortOrder;
        return o;
    }

    /// <summary>A rect centred on its anchor point at <paramref name="at"/> from the parent's centre.</summary>
    public static SceneObject Rect(Scene scene, string name, SceneObject parent, Vector2 at, Vector2 size)
    {
        var o = scene.CreateObject(name, parent.Transform);
        var r = o.AddComponent<UIRect>();
        r.anchoredPosition = at;
        r.sizeDelta = size;
        return o;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static SceneObject Panel(Scene scene, string name, SceneObject parent)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    public static Button Button(Scene scene, string name, SceneObject parent, Vector2 at, Vector2 size)
    {
        var o = Rect(scene, name, parent, at, size);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>The screen point of a reference-pixel offset from the centre of a 1080 x 1920 screen (y up).</summary>
    public static Vector2 At(float x, float y) => new(540f + x, 960f - y);
}
