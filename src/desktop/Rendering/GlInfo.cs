using System.Runtime.InteropServices;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// What the OpenGL driver says about itself, read straight from the system's GL library while a
/// context is current (the drawing library does not pass it on). Main thread, after the window opened.
/// </summary>
public static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    // Names in GL_RENDERER of drivers that draw on the processor rather than a graphics chip.
    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "lavapipe", "swrast", "software rasterizer", "swiftshader", "microsoft basic render", "gdi generic", "apple software renderer"];

    /// <summary>GL_RENDERER of the current context, or null when it cannot be read here.</summary>
    public static string? Renderer()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return null;
        var getString = (delegate* unmanaged<uint, byte*>)export;
        var text = getString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>True when <paramref name="renderer"/> names a software rasteriser; false for hardware and for an unknown renderer.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (renderer is null) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
