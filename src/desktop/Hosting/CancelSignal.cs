using System.Runtime.InteropServices;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Turns Ctrl+C (and a polite SIGTERM) into a request the main loop sees at its next frame, so the
/// game still flushes its store and closes the window on the main thread instead of dying mid-write.
/// </summary>
public sealed class CancelSignal : IDisposable
{
    private readonly PosixSignalRegistration? _term;
    private volatile bool _requested;

    public CancelSignal()
    {
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows()) _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerm);
    }

    public bool Requested => _requested;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // A second Ctrl+C while the first is still being handled ends the process at once.
        if (_requested) return;
        e.Cancel = true;
        _requested = true;
    }

    private void OnTerm(PosixSignalContext context)
    {
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        _term?.Dispose();
    }
}
