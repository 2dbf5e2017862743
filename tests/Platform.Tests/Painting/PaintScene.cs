using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Painting;

/// <summary>Builds painting scenes in code: surfaces of a chosen size and placement, with counters beside them.</summary>
internal static class PaintScene
{
    public static PaintableTexture AddSurface(Scene scene, string name, int width, int height, Vector3 position, Vector3 scale,
        float yawDegrees = 0f, Color? baseColor = null)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = MathX.Euler(0f, yawDegrees, 0f);
        var texture = o.AddComponent<PaintableTexture>();
        texture.baseColor = baseColor ?? Color.Black;
        texture.Resize(width, height);
        return texture;
    }

    public static ChangeCounter AddCounter(PaintableTexture texture, Color reference, float threshold, float interval = 0.1f)
    {
        var counter = texture.Object.AddComponent<ChangeCounter>();
        counter.referenceColor = reference;
        counter.threshold = threshold;
        counter.recountInterval = interval;
        return counter;
    }

    /// <summary>A started game with one surface (and optionally a counter) and nothing else.</summary>
    public static (TestGame Game, PaintableTexture Texture) Single(int width, int height, Vector3 scale, IPreferencesStore? store = null,
        Action<PaintableTexture>? setUp = null)
    {
        var game = new TestGame(store: store);
        PaintableTexture texture = null!;
        game.Build(scene =>
        {
            texture = AddSurface(scene, "surface", width, height, Vector3.Zero, scale);
            setUp?.Invoke(texture);
        });
        return (game, texture);
    }

    /// <summary>The texels holding <paramref name="color"/>, as "x,y" pairs in row order, space separated.</summary>
    public static string TexelsOf(PaintableTexture texture, Color color)
    {
        uint packed = color.ToRgba32();
        var found = new List<string>();
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                if (texture.Texels[y * texture.Width + x] == packed) found.Add($"{x},{y}");
        return string.Join(' ', found);
    }
}
