using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the sun, looking along its light, over a box
/// fitted each frame to the ground the camera sees (and what stands on it), snapped to whole texels
/// so edges do not crawl as the camera follows the worker. Sampled with the driver's depth compare
/// and linear filtering, which blends the texels round each point into a soft edge. Made after
/// the window opens; main thread, outside any other render target's drawing.
/// </summary>
public sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels along each side of the map.</summary>
    public const int Size = 768;

    // How far past the view's ground the box reaches towards the sun (for tall shapes beyond the
    // view's edge whose shadows fall into it), and the farthest the view's ground is taken to go.
    private const float Reach = 30f, FarthestGround = 90f, Margin = 2f;

    private const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E;
    private const int Lequal = 0x0203, Linear = 0x2601, ClampToEdge = 0x812F;
    private const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    private const uint Texture2D = 0x0DE1;

    private readonly uint _framebuffer;
    private readonly uint _depth;
    private readonly Vector3[] _corners = new Vector3[8];

    public ShadowMap()
    {
        var gl = GlCalls.Load() ?? throw new InvalidOperationException("The system's OpenGL library could not be read for the shadow map.");
        _depth = Rlgl.LoadTextureDepth(Size, Size, false);
        if (_depth == 0) throw new InvalidOperationException("This OpenGL driver gave no depth texture for the shadow map.");
        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_framebuffer);
        // Depth only: no colour is drawn or read.
        gl.DrawBuffer(0);
        gl.ReadBuffer(0);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Dispose();
            throw new InvalidOperationException("This OpenGL driver cannot draw into a depth texture, which the shadow map needs.");
        }
        gl.BindTexture(Texture2D, _depth);
        gl.TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        gl.TexParameteri(Texture2D, TextureCompareFunc, Lequal);
        gl.TexParameteri(Texture2D, TextureMinFilter, Linear);
        gl.TexParameteri(Texture2D, TextureMagFilter, Linear);
        gl.TexParameteri(Texture2D, TextureWrapS, ClampToEdge);
        gl.TexParameteri(Texture2D, TextureWrapT, ClampToEdge);
        gl.BindTexture(Texture2D, 0);
    }

    /// <summary>The depth texture, for the lit shaders' shadow sampler.</summary>
    public uint Texture => _depth;

    /// <summary>Drawing-space positions to the map's clip space, as fitted by the last <see cref="Fit"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// Fits the map to what <paramref name="view"/> sees of the ground (y = 0), looking along
    /// <paramref name="light"/> (drawing space, pointing from the sun).
    /// </summary>
    public void Fit(in Camera3D view, float aspect, Vector3 light)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        float tanY = MathF.Tan(view.FovY * MathF.PI / 360f), tanX = tanY * aspect;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            var ray = Vector3.Normalize(forward + right * (sx * tanX) + up * (sy * tanY));
            // Where the corner's ray meets the ground, or how far towards it the view is taken to reach.
            float t = ray.Y < -1e-3f ? MathF.Min(-view.Position.Y / ray.Y, FarthestGround) : FarthestGround;
            var ground = view.Position + ray * t;
            _corners[n++] = ground with { Y = 0f };
            _corners[n++] = ground with { Y = 3f };
        }
        var centre = Vector3.Zero;
        for (int i = 0; i < n; i++) centre += _corners[i];
        centre /= n;
        var dir = Vector3.Normalize(light);
        var eye = centre - dir * 100f;
        var lightUp = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lookAt = Raymath.MatrixLookAt(eye, centre, lightUp);
        float minX = float.MaxValue, minY = float.MaxValue, minD = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxD = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = Raymath.Vector3Transform(_corners[i], lookAt);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            minD = MathF.Min(minD, -p.Z); maxD = MathF.Max(maxD, -p.Z);
        }
        // Square texels of a size kept in steps, snapped to the texel grid.
        float extent = MathF.Max(maxX - minX, maxY - minY) + 2f * Margin;
        extent = MathF.Ceiling(extent / 4f) * 4f;
        float texel = extent / Size;
        float cx = MathF.Round((minX + maxX) * 0.5f / texel) * texel, cy = MathF.Round((minY + maxY) * 0.5f / texel) * texel;
        float half = extent * 0.5f;
        var ortho = Raymath.MatrixOrtho(cx - half, cx + half, cy - half, cy + half, MathF.Max(0.1f, minD - Reach), maxD + Margin);
        LightViewProjection = Raymath.MatrixMultiply(lookAt, ortho);
        TexelWorld = texel;
    }

    /// <summary>World units a texel of the map covers, as fitted by the last <see cref="Fit"/>.</summary>
    public float TexelWorld { get; private set; }

    /// <summary>Turns drawing to the map and clears it; <see cref="End"/> turns it back.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The faces turned away from the sun are drawn: a lit face never meets its own depth.
        Rlgl.SetCullFace(0);
    }

    /// <summary>Back to the screen (or the render target <paramref name="previous"/>) at <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static void End(uint previous, int width, int height)
    {
        Rlgl.SetCullFace(1);
        if (previous == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(previous);
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
    }

    // The few GL calls the drawing library does not pass on, from the system's GL library.
    private sealed class GlCalls
    {
        public delegate* unmanaged<uint, void> DrawBuffer;
        public delegate* unmanaged<uint, void> ReadBuffer;
        public delegate* unmanaged<uint, uint, void> BindTexture;
        public delegate* unmanaged<uint, int, int, void> TexParameteri;

        public static GlCalls? Load()
        {
            string library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(library, out var handle)) return null;
            if (!NativeLibrary.TryGetExport(handle, "glDrawBuffer", out var draw)
                || !NativeLibrary.TryGetExport(handle, "glReadBuffer", out var read)
                || !NativeLibrary.TryGetExport(handle, "glBindTexture", out var bind)
                || !NativeLibrary.TryGetExport(handle, "glTexParameteri", out var param)) return null;
            return new GlCalls
            {
                DrawBuffer = (delegate* unmanaged<uint, void>)draw,
                ReadBuffer = (delegate* unmanaged<uint, void>)read,
                BindTexture = (delegate* unmanaged<uint, uint, void>)bind,
                TexParameteri = (delegate* unmanaged<uint, int, int, void>)param,
            };
        }
    }
}
