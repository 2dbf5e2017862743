/*
 * Blocks a real frame on an event and lets the watchdog's exit callback open that event, so a hung
 * frame can be tested without hanging the test. Build puts a Hang on 'pile' in the scene 'yard',
 * and Watchdog collects its output in _errors and _exits. A test arms the Hang and runs one frame.
 * That call returns only once the callback has set _letGo, so the asserts after it see the
 * finished report.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

/// <summary>
/// The watchdog on a game whose frame hangs: one line naming the scene and the hook, and exit code 1;
/// after a stop request it does not wait out its whole limit; frames that end never trip it.
/// </summary>
public sealed class FrameWatchdogTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly ManualResetEventSlim _letGo = new();
    private readonly StringWriter _errors = new();
    private readonly List<int> _exits = new();

    public void Dispose()
    {
        _letGo.Set();
        _game.Dispose();
        _letGo.Dispose();
    }

    private Hang Build(bool inRoutine)
    {
        Hang hang = null!;
        _game.Build(s =>
        {
            var o = s.CreateObject("pile");
            hang = o.AddComponent<Hang>();
            hang.inRoutine = inRoutine;
            hang.LetGo = _letGo;
        }, name: "yard");
        // These frames run with Armed still false, so the hang starts only in the frame a test
        // arms.
        _game.Frames(2);
        return hang;
    }

    private FrameWatchdog Watchdog(TimeSpan limit, Func<bool>? stop = null) =>
        new(_game.Context, stop ?? (() => false), _errors, code =>
        {
            // While the test's thread is stuck in the frame, this callback has to run on another
            // one, hence the lock.
            lock (_exits) _exits.Add(code);
            // Hang waits without a timeout, so without this Set the call to Frames would never
            // return.
            _letGo.Set();
        }, limit);

    public static TheoryData<bool, string> Hooks => new()
    {
        { false, "OnFrame of Hang on 'pile'" },
        { true, "a routine of Hang on 'pile'" },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void AFrameThatDoesNotEndIsNamedInOneLineAndEndsTheGameWithOne(bool inRoutine, string where)
    {
        var hang = Build(inRoutine);
        using var watchdog = Watchdog(TimeSpan.FromSeconds(0.5));

        hang.Armed = true;
        _game.Frames(1);

        Assert.Equal([1], _exits);
        var line = Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("roadsmith: a frame of scene 'yard' has not ended for ", line);
        Assert.Contains(where, line);
    }

    [Fact]
    public void AStopRequestEndsAStuckFrameWithoutWaitingOutTheLimit()
    {
        var hang = Build(inRoutine: false);
        using var watchdog = Watchdog(TimeSpan.FromMinutes(10), stop: () => true);

        hang.Armed = true;
        _game.Frames(1);

        Assert.Equal([1], _exits);
        Assert.Contains("asked to stop", _errors.ToString());
    }

    [Fact]
    public void FramesThatEndNeverTripIt()
    {
        Build(inRoutine: false);
        // Sixty frames with 20 ms pauses take about 1.2 s, four times the limit, so a watchdog
        // that timed the whole run instead of one frame would trip.
        using (Watchdog(TimeSpan.FromSeconds(0.3)))
            for (int i = 0; i < 60; i++)
            {
                _game.Frames(1);
                Thread.Sleep(20);
            }

        Assert.Empty(_exits);
        Assert.Empty(_errors.ToString());
    }
}
