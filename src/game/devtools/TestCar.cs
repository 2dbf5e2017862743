using System.Numerics;

/// <summary>
/// A test painter: every frame it casts a ray straight down from itself and, where the ray hits,
/// writes a white mark into a black texture that it makes when it first starts and puts on a
/// material, so a material drawn on the ground shows the trail. Marks reaching past the texture's
/// edge are cut off there.
/// </summary>
public sealed class TestCar : Component
{
    /// <summary>The slot of <see cref="_mat"/> that receives the texture.</summary>
    public const string TextureSlot = "Texture2D_c46c51ec133545f3b150540c0e6a333d";

    private static readonly Color Black = new(0f, 0f, 0f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    private Transform? _rayTransform;
    [Scene] private SharedMaterial? _mat;
    private RuntimeTexture? _tex;
    private readonly int _texSize = 400;
    private int _cordx, _cordy;
    private RaycastHit _hit;

    /// <summary>Texture width and height as multiples of 400 pixels.</summary>
#pragma warning disable IDE1006 // the scene files name it "scale"
    public Vector2 scale = new(1f, 2f);
#pragma warning restore IDE1006

    /// <summary>Mark width and height in pixels.</summary>
    [Scene] private Vector2 _paintSize = new(40f, 6f);

    /// <summary>The texture painted into, once started; null when its size was not usable.</summary>
    public RuntimeTexture? Texture => _tex;

    /// <summary>The lower-left pixel of the last mark.</summary>
    public (int X, int Y) LastMark => (_cordx, _cordy);

    protected override void OnStart()
    {
        _rayTransform = Transform;
        // Whole pixels, truncated towards zero.
        int width = (int)(scale.X * _texSize), height = (int)(scale.Y * _texSize);
        Log.Info(width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (width < 1 || height < 1 || width > RuntimeTexture.MaxSide || height > RuntimeTexture.MaxSide)
        {
            Log.Warning($"TestCar on '{Object.Path}': scale {scale.X} x {scale.Y} gives a {width} x {height} texture; expected 1 to {RuntimeTexture.MaxSide} pixels a side. It paints nothing.");
            return;
        }
        _tex = new RuntimeTexture(width, height, FilterMode.Point, WrapMode.Clamp);
        _tex.Fill(Black);
        _tex.Apply();
        _mat?.SetTexture(TextureSlot, _tex);
    }

    protected override void OnFrame()
    {
        if (_tex is null || _rayTransform is null || Scene is not { } scene) return;
        if (!Physics.Raycast(scene, _rayTransform.Position, -Vector3.UnitY, out _hit)) return;
        var uv = _hit.TextureCoord;
        _cordx = (int)(scale.X * (uv.X * _texSize)) - (int)(_paintSize.X * 0.5f);
        _cordy = (int)(scale.Y * (uv.Y * _texSize)) - (int)(_paintSize.Y * 0.5f);
        // Every (cordx + i, cordy + j) for whole i below the width and j below the height: a rectangle of the rounded-up size.
        int w = (int)MathF.Ceiling(_paintSize.X), h = (int)MathF.Ceiling(_paintSize.Y);
        _tex.FillRect(_cordx, _cordy, w, h, White);
        _tex.Apply();
    }
}
