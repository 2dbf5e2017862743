namespace Roadsmith.Platform.Tests.Timeline;

/// <summary>Records the signals a timeline sends it.</summary>
public sealed class SignalLog : Component
{
    public List<string> Seen = new();
    public void Record(string what) => Seen.Add(what);
}
