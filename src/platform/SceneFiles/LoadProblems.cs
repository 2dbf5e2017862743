using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// The problems one load has found so far. The loader notes each and goes on, so a designer sees every
/// mistake of a file at once; the same line is kept once, and the load stops at <see cref="Cap"/>.
/// </summary>
internal sealed class LoadProblems
{
    public const int Cap = 50;

    private readonly List<SceneLoadException> _found = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly string _file;

    public LoadProblems(string file) => _file = file;

    public int Count => _found.Count;

    /// <summary>Notes the problems of <paramref name="e"/>; throws <see cref="StopLoading"/> once the cap is reached.</summary>
    public void Add(SceneLoadException e)
    {
        foreach (var p in e.Problems)
        {
            if (!_seen.Add(p.Message)) continue;
            _found.Add(p);
            if (_found.Count >= Cap) throw new StopLoading();
        }
    }

    /// <summary>Runs one step of the load; a load error in it is noted and the step is given up.</summary>
    public bool Try(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (SceneLoadException e) { Add(e); }
        catch (SkipValue) { }
        return false;
    }

    /// <summary>Throws every problem noted, as one exception; does nothing when there were none.</summary>
    public void ThrowIfAny(bool stopped)
    {
        if (_found.Count == 0) return;
        throw SceneLoadException.Combine(_found, stopped ? $"{_file}: stopped after {Cap} problems; mend these and load again" : null);
    }

    /// <summary>Ends a load that has found as many problems as a message should hold.</summary>
    public sealed class StopLoading : Exception;
}
