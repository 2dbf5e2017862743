using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Saves what the window shows as a PNG where asked. raylib writes files only through the hook
/// installed here, which refuses every write but ours, so its own F12 capture leaves no files in
/// the working folder. Main thread, before EndDrawing (the back buffer still holds the frame).
/// </summary>
public static unsafe class ScreenCapture
{
    private static bool _allowed;

    /// <summary>Routes raylib's file writes through <see cref="SaveFile"/>; call once after the window opens.</summary>
    public static void Install() => Raylib.SetSaveFileDataCallback(&SaveFile);

    /// <summary>Writes the frame drawn so far to <paramref name="path"/>; true when the file was written.</summary>
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var image = Raylib.LoadImageFromScreen();
        if (image.Width != w || image.Height != h)
        {
            // Fullscreen can make the screen size disagree with the framebuffer; read the framebuffer as it is.
            Raylib.UnloadImage(image);
            image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        _allowed = true;
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            _allowed = false;
            Raylib.UnloadImage(image);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool SaveFile(sbyte* fileName, void* data, int size)
    {
        if (!_allowed || fileName == null || data == null || size < 0) return false;
        try
        {
            string? path = Marshal.PtrToStringUTF8((nint)fileName);
            if (string.IsNullOrEmpty(path)) return false;
            using var file = File.Create(path);
            file.Write(new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"roadsmith: the screenshot could not be written ({e.Message})");
            return false;
        }
    }
}
