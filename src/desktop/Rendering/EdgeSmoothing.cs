using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Smooths the 3D scene's edges without multisampling: the scene is drawn into a texture of the
/// window's size, which then goes to the screen through a filter that blends each pixel on a strong
/// change of brightness with its neighbour across it, before the UI is drawn over it sharp. Made
/// after the window opens; main thread, <see cref="Begin"/> and <see cref="End"/> inside BeginDrawing.
/// </summary>
public sealed unsafe class EdgeSmoothing : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Five fetches a pixel: a software renderer pays for every instruction at every pixel, taken
    // branch or not, so the filter keeps to the four neighbours and blends towards one of them.
    private const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform ivec2 last;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, ivec2(p.x, min(p.y + 1, last.y)), 0).rgb;
            vec3 s = texelFetch(texture0, ivec2(p.x, max(p.y - 1, 0)), 0).rgb;
            vec3 e = texelFetch(texture0, ivec2(min(p.x + 1, last.x), p.y), 0).rgb;
            vec3 w = texelFetch(texture0, ivec2(max(p.x - 1, 0), p.y), 0).rgb;
            float lm = luma(m), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float range = hi - lo;
            // Across a horizontal edge brightness changes up and down, across a vertical one sideways.
            bool across = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
            vec3 a = across ? n : e, b = across ? s : w;
            float la = across ? ln : le, lb = across ? ls : lw;
            vec3 other = abs(la - lm) >= abs(lb - lm) ? a : b;
            // How far this pixel stands out from its neighbours' mean: a stair step stands out most.
            float sub = clamp(abs((ln + ls + le + lw) * 0.25 - lm) / max(range, 1e-4), 0.0, 1.0);
            float amount = range > max(0.04, hi * 0.1) ? 0.5 * sub * sub * (3.0 - 2.0 * sub) : 0.0;
            finalColor = vec4(mix(m, other, amount), 1.0);
        }
        """;


    private readonly Shader _shader;
    private readonly int _lastLocation;
    private RenderTexture2D _target;
    private int _width, _height;
    private bool _open;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The edge smoothing shader did not compile on this OpenGL driver.");
        _lastLocation = Raylib.GetShaderLocation(_shader, "last");
    }

    /// <summary>Turns the scene's drawing to the texture, made anew when the window's size has changed.</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != _width || height != _height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            _width = width;
            _height = height;
        }
        Raylib.BeginTextureMode(_target);
        _open = true;
    }

    /// <summary>Ends the scene's drawing and puts it on the screen through the filter.</summary>
    public void End()
    {
        if (!_open) return;
        _open = false;
        Raylib.EndTextureMode();
        // Every pixel is written whole: blending would only read the screen back for nothing.
        Rlgl.DisableColorBlend();
        int* last = stackalloc int[2] { _width - 1, _height - 1 };
        Raylib.SetShaderValue(_shader, _lastLocation, last, ShaderUniformDataType.IVec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Waits until the driver has drawn everything asked of it (glFinish), so the time a frame took
    /// can be read before the buffer swap, which may also wait for the display. For software renderers:
    /// a graphics chip would stall on it.
    /// </summary>
    public static void Finish()
    {
        if (!_looked)
        {
            _looked = true;
            string library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glFinish", out var export)) return;
            _finish = (delegate* unmanaged<void>)export;
        }
        if (_finish == null) return;
        Rlgl.DrawRenderBatchActive();
        _finish();
    }

    private static delegate* unmanaged<void> _finish;
    private static bool _looked;

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }
}
