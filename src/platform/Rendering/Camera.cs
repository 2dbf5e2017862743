using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// A perspective view from the object's position along its +z, with its +y up. The scene is drawn
/// through its main camera (<see cref="RenderWorld.MainCamera"/>). The projection helpers work in the
/// game's own space and match what the renderer shows; main thread only.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Scene] public float fieldOfView = 60f;
    [Scene] public float nearClip = 0.1f;
    [Scene] public float farClip = 500f;
    [Scene] public Color background = new(0.53f, 0.74f, 0.88f);

    /// <summary>Moves the view this far from the camera's place for the frame drawn, leaving its transform alone (a shake).</summary>
    public Vector3 shakeOffset;

    /// <summary>The narrowest width over height the field of view is meant for: a taller screen sees more, not less, to the sides.</summary>
    public const float NarrowestAspect = 0.8f;

    /// <summary>
    /// The vertical field of view, in degrees, drawn on a screen of <paramref name="aspect"/>: the
    /// camera's own, or on a screen narrower than <see cref="NarrowestAspect"/> a taller one that keeps
    /// the horizontal view of that ratio (up to 100 degrees).
    /// </summary>
    public static float VerticalFieldOfView(float fieldOfView, float aspect)
    {
        float fov = Math.Clamp(fieldOfView, 1f, 179f);
        if (!(aspect > 0f) || aspect >= NarrowestAspect) return fov;
        float half = MathF.Tan(fov * MathF.PI / 360f) * NarrowestAspect / aspect;
        return Math.Max(fov, Math.Min(2f * MathF.Atan(half) * 180f / MathF.PI, 100f));
    }

    /// <summary>The scene's main camera, or null when it has none.</summary>
    public static Camera? Main(Scene scene) => scene.FindSystem<RenderWorld>()?.MainCamera;

    /// <summary>World to camera space: +x right, +y up, +z ahead.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + t.Forward, t.Up);
        }
    }

    /// <summary>Camera space to clip space for a screen of the given width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            VerticalFieldOfView(fieldOfView, aspect) * MathF.PI / 180f,
            aspect > 0f ? aspect : 1f,
            MathF.Max(nearClip, 1e-4f),
            MathF.Max(farClip, MathF.Max(nearClip, 1e-4f) * 2f));

    /// <summary>
    /// Where <paramref name="world"/> shows on a screen of <paramref name="screenSize"/> pixels, origin
    /// top left, y down. False when the point is behind the camera.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenSize.X / screenSize.Y));
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x + 1f) * 0.5f * screenSize.X, (1f - y) * 0.5f * screenSize.Y);
        return true;
    }

    /// <summary>The ray from the camera through a screen point (origin top left, y down), in world space.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var t = Transform;
        float aspect = screenSize.X / screenSize.Y;
        float tanHalf = MathF.Tan(VerticalFieldOfView(fieldOfView, aspect) * MathF.PI / 360f);
        float x = (screen.X / screenSize.X * 2f - 1f) * tanHalf * aspect;
        float y = (1f - screen.Y / screenSize.Y * 2f) * tanHalf;
        var dir = Vector3.Normalize(t.Forward + t.Right * x + t.Up * y);
        return (t.Position, dir);
    }

    protected internal override void OnEnable() => Scene?.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene?.GetSystem<RenderWorld>().Remove(this);
}
