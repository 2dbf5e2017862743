namespace Roadsmith.Platform.Rendering;

/// <summary>
/// Decides, second by second, whether an optional per-frame cost (edge smoothing) stays on: off once
/// whole seconds of frames run past most of the budget, on again only when the frames without it
/// leave room for what it was seen to cost, with a wait between changes that doubles while it keeps
/// changing, so the picture does not flicker between the two. Fed from the frame loop; no clock of its own.
/// </summary>
public sealed class SmoothingGovernor
{
    /// <summary>Share of the frame budget above which a second counts as too slow while on.</summary>
    public const double High = 0.85;

    /// <summary>Share of the budget the frames plus the cost must stay under before it goes on again.</summary>
    public const double Low = 0.7;

    /// <summary>Seconds in a row a condition must hold before the choice changes.</summary>
    public const int Confirm = 2;

    private const double FirstWait = 2, LongestWait = 64;

    private readonly double _budget;
    private double _windowTime, _windowWork;
    private int _windowFrames;
    private int _streak;
    private double _wait, _nextWait = FirstWait;
    private double _lastOnWork, _onFor;
    private bool _measureCost;

    /// <param name="budget">Seconds one frame may take, e.g. 1/60.</param>
    /// <param name="on">Whether it starts on.</param>
    public SmoothingGovernor(double budget, bool on = true)
    {
        if (!(budget > 0)) throw new ArgumentOutOfRangeException(nameof(budget), budget, "The frame budget must be positive.");
        _budget = budget;
        On = on;
    }

    /// <summary>Whether the cost is to be paid this frame.</summary>
    public bool On { get; private set; }

    /// <summary>What it was last seen to add to a frame, in seconds: the slow second's mean less the next second's without it.</summary>
    public double Cost { get; private set; }

    /// <summary>
    /// One frame: <paramref name="elapsed"/> seconds since the last call and <paramref name="work"/> of them
    /// spent working rather than waiting for the pace. Returns true when <see cref="On"/> has just changed.
    /// </summary>
    public bool Frame(double elapsed, double work)
    {
        _windowTime += elapsed;
        _windowWork += work;
        _windowFrames++;
        // A second's worth of frame times may sum to a hair under one.
        if (_windowTime < 1.0 - 1e-6) return false;
        double mean = _windowWork / _windowFrames;
        double span = _windowTime;
        _windowTime = _windowWork = 0;
        _windowFrames = 0;
        return Second(mean, span);
    }

    private bool Second(double mean, double span)
    {
        if (_measureCost)
        {
            // The first whole second without it shows what it cost.
            Cost = Math.Max(0, _lastOnWork - mean);
            _measureCost = false;
        }
        if (_wait > 0)
        {
            _wait -= span;
            _streak = 0;
            return false;
        }
        if (On) _onFor += span;
        bool wantsChange = On ? mean > High * _budget : mean + Cost < Low * _budget;
        _streak = wantsChange ? _streak + 1 : 0;
        if (_streak < Confirm) return false;
        _streak = 0;
        On = !On;
        if (!On)
        {
            // A long calm spell on means the last changes are history: wait as little as at first.
            if (_onFor > LongestWait) _nextWait = FirstWait;
            _onFor = 0;
            _lastOnWork = mean;
            _measureCost = true;
            _wait = _nextWait;
            _nextWait = Math.Min(_nextWait * 2, LongestWait);
        }
        else _wait = FirstWait;
        return true;
    }
}
