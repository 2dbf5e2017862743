using Roadsmith.Platform.Diagnostics;

namespace Roadsmith.Platform.Core;

/// <summary>
/// The game's log as a component writes to it: every line carries the component's type and object
/// name as its source. A view, free to pass around; main thread.
/// </summary>
public readonly struct ComponentLog
{
    private readonly Component _owner;

    internal ComponentLog(Component owner) => _owner = owner;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Notice(string message) => Write(LogLevel.Notice, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    // A line the log does not keep (debug lines without --debug) must not make the source text either.
    public void Write(LogLevel level, string message)
    {
        var log = _owner.Context.Log;
        if (log.Records(level)) log.Write(level, message, _owner.LogSource);
    }
}
