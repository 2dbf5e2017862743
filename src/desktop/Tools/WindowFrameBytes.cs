namespace Roadsmith.Desktop.Tools;

/// <summary>
/// What the measured frames of a window benchmark allocated on the main thread, game frame and layout
/// and drawing apart, with the frames that made or destroyed objects counted apart from the rest (a
/// scene change, a clone, a destroy, an object come alive for the first time, see
/// <see cref="GameContext.Objects"/>): making objects allocates, every other frame must not. Main thread.
/// </summary>
internal sealed class WindowFrameBytes
{
    // The largest few quiet frames, largest first; a fixed array, so counting allocates nothing itself.
    private readonly (long Bytes, int Frame)[] _worst = new (long, int)[5];
    private int _worstCount;
    private int _frames;

    public long Game, Draw, Largest;
    public int Allocating, Churning;
    public long ChurnBytes;

    /// <summary>Adds frame <paramref name="frame"/>'s bytes; <paramref name="churned"/> when it made or destroyed objects.</summary>
    public void Add(int frame, long game, long draw, bool churned)
    {
        _frames++;
        long bytes = game + draw;
        if (churned)
        {
            Churning++;
            ChurnBytes += bytes;
            return;
        }
        Game += game;
        Draw += draw;
        if (bytes <= 0) return;
        Allocating++;
        Largest = Math.Max(Largest, bytes);
        int at = Math.Min(_worstCount, _worst.Length - 1);
        if (_worstCount == _worst.Length && _worst[at].Bytes >= bytes) return;
        for (; at > 0 && _worst[at - 1].Bytes < bytes; at--) _worst[at] = _worst[at - 1];
        _worst[at] = (bytes, frame);
        _worstCount = Math.Min(_worstCount + 1, _worst.Length);
    }

    public int Frames => _frames;

    public int Quiet => _frames - Churning;

    /// <summary>Bytes a frame over the frames that made and destroyed no objects.</summary>
    public double PerQuietFrame => Quiet == 0 ? 0 : (Game + Draw) / (double)Quiet;

    /// <summary>
    /// "main thread: B bytes a frame without clones or destroys over Q frames (game frame G, layout and
    /// drawing D), A of them allocating, the largest L bytes (#frame B, ...); C frames made or destroyed
    /// objects, X bytes each".
    /// </summary>
    public string Summary()
    {
        var worst = _worst.Take(_worstCount).Select(w => $"#{w.Frame} {w.Bytes} B").ToList();
        return $"main thread: {PerQuietFrame:0.0} bytes a frame without clones or destroys over {Quiet} frames "
               + $"(game frame {Game / (double)Math.Max(1, Quiet):0.0}, layout and drawing {Draw / (double)Math.Max(1, Quiet):0.0}), "
               + $"{Allocating} of them allocating, the largest {Largest} bytes{(worst.Count > 0 ? " (" + string.Join(", ", worst) + ")" : "")}; "
               + $"{Churning} frames made or destroyed objects, {ChurnBytes / (double)Math.Max(1, Churning):0.0} bytes each";
    }
}
