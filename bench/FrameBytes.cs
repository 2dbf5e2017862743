namespace Roadsmith.Bench;

/// <summary>
/// Bytes each frame allocates on the frame thread, counted inside the frame only, and whether it cloned or
/// destroyed anything (cloning makes objects, so those frames may allocate; the others must not).
/// </summary>
public sealed class FrameBytes(int capacity)
{
    private readonly long[] _bytes = new long[capacity];
    private readonly bool[] _changed = new bool[capacity];
    private int _count;

    /// <summary>Runs one frame through <paramref name="frame"/> and records it.</summary>
    public void Frame(GameContext context, Action<GameContext> frame)
    {
        var scene = context.ActiveScene;
        int registered = scene?.RegisteredCount ?? 0, ids = context.NextInstanceId;
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame(context);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (_count == _bytes.Length) return;
        _bytes[_count] = bytes;
        _changed[_count++] = !ReferenceEquals(scene, context.ActiveScene) || (scene?.RegisteredCount ?? 0) != registered || context.NextInstanceId != ids;
    }

    /// <summary>One line: bytes per frame over all frames and over those that neither clone nor destroy, and the worst of those.</summary>
    public string Summary()
    {
        long all = 0, quietBytes = 0;
        int quiet = 0;
        var worst = new List<(long Bytes, int Frame)>();
        for (int i = 0; i < _count; i++)
        {
            all += _bytes[i];
            if (_changed[i]) continue;
            quiet++;
            quietBytes += _bytes[i];
            if (_bytes[i] > 0) worst.Add((_bytes[i], i));
        }
        worst.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        return $"{all / (double)Math.Max(1, _count):0.0} bytes per frame, {quietBytes / (double)Math.Max(1, quiet):0.0} without clones or destroys "
               + $"({quiet} such frames, {worst.Count} allocate{(worst.Count > 0 ? "; most: " + string.Join(", ", worst.Take(5).Select(w => $"#{w.Frame} {w.Bytes} B")) : "")})";
    }
}
