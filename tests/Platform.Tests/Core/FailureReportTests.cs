/*
 * Checks that failures repeated across many instances are reported as one kind of failure. The
 * scene holds an object whose component throws in OnStart and a spawner that clones that object on
 * each frame, so the same hook fails again on a fresh instance. The test then reads the log lines
 * and the failure totals kept by the game context.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

/// <summary>
/// The line break in the message lets the test check that a log entry stays on one line: it must
/// come out as a space.
/// </summary>
public sealed class StartThrower : Component
{
    protected internal override void OnStart() => throw new InvalidOperationException("boom\nsecond line");
}

/// <summary>Clones its target once a frame, as a spawner of a broken template would.</summary>
public sealed class EveryFrameCloner : Component
{
    [Scene] public SceneObject? target;
    protected internal override void OnFrame() => Instantiate(target!);
}

public sealed class FailureReportTests : IDisposable
{
    private readonly TestGame _game = new(componentAssemblies: typeof(Probe).Assembly);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Repeats_are_grouped_by_type_and_hook_whatever_the_instance()
    {
        _game.LoadJson("""
        { "objects": [ { "id": "broken", "components": [ { "type": "StartThrower" } ] },
                       { "id": "spawner", "components": [ { "type": "EveryFrameCloner", "target": "@broken" } ] } ] }
        """);
        _game.Frames(120);

        // One failure at load plus one for each of the 120 clones makes 121, yet only the 1st,
        // 10th and 100th write a line.
        var errors = _game.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(3, errors.Count);
        Assert.StartsWith("OnStart of StartThrower on 'broken' failed: InvalidOperationException: boom second line", errors[0]);
        Assert.StartsWith("OnStart of StartThrower has failed 10 times so far", errors[1]);
        Assert.StartsWith("OnStart of StartThrower has failed 100 times so far", errors[2]);
        Assert.All(errors, m => Assert.DoesNotContain('\n', m));
        Assert.Equal(121, _game.Context.FailureCount);
        Assert.Equal("121 component hooks failed (OnStart of StartThrower x121).", _game.Context.FailureSummary);
    }

}
