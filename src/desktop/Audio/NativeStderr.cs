using System.Runtime.InteropServices;

namespace Roadsmith.Desktop.Audio;

/// <summary>
/// Silences the process's standard error while native code runs. Opening the audio device walks the
/// system's sound back ends, and on a machine without one the sound library prints a dozen lines of
/// its own; the game says it once instead. Linux only; elsewhere the action simply runs.
/// </summary>
internal static partial class NativeStderr
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Quiet(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        int saved = Dup(StandardError);
        int sink = saved < 0 ? -1 : Open("/dev/null", WriteOnly);
        if (sink < 0)
        {
            if (saved >= 0) Close(saved);
            action();
            return;
        }
        Dup2(sink, StandardError);
        Close(sink);
        try
        {
            action();
        }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
