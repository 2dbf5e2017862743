/*
 * Checks that debug builds of the platform reject lifecycle calls made at the wrong time. One
 * group of cases destroys an object and then uses it or its component directly, where the
 * exception reaches the caller. The other two tests misuse the platform from inside a hook, where
 * the exception ends up as a log entry and the game goes on. Each test skips itself when the
 * platform was built with optimisation.
 */
using System.Diagnostics;
using System.Reflection;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

/// <summary>Loads another scene at once from its frame update, where only a deferred load is allowed.</summary>
public sealed class EagerLoader : Component
{
    protected internal override void OnFrame() => Context.LoadSceneFromJson("other", """{ "objects": [] }""");
}

/// <summary>Clones itself as it is destroyed, which a scene being torn down cannot take.</summary>
public sealed class CloneOnDestroy : Component
{
    protected internal override void OnDestroy() => Instantiate(Object);
}

public sealed class LifecycleMisuseTests : IDisposable
{
    /// <summary>
    /// Looks at the platform assembly, not at this test assembly, because that is where the checks
    /// are compiled. A missing attribute gives null, which is not equal to true and so counts as a
    /// release build.
    /// </summary>
    private static readonly bool DebugBuild =
        typeof(GameContext).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true;

    private readonly TestGame _game = new(componentAssemblies: typeof(Probe).Assembly);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Takes the component reference before the destroy, while the object can still be asked for
    /// it. Destroy only marks the object, so a frame has to run before IsDestroyed is true.
    /// </summary>
    private (SceneObject Gone, Component GoneComponent, SceneObject Live) DestroyOne()
    {
        _game.LoadJson("""
        { "objects": [ { "id": "gone", "components": [ { "type": "Quiet" } ] }, { "id": "live", "components": [ { "type": "Quiet" } ] } ] }
        """);
        var gone = _game.Object("gone");
        var component = gone.Components[0];
        _game.Context.Destroy(gone);
        _game.Frames(1);
        Assert.True(gone.IsDestroyed);
        return (gone, component, _game.Object("live"));
    }

    /// <summary>
    /// Each row pairs the expected start of the message with one misuse. The action receives the
    /// context, the destroyed object, its component and a live object, and ignores what it does not
    /// need.
    /// </summary>
    public static TheoryData<string, Action<GameContext, SceneObject, Component, SceneObject>> Uses() => new()
    {
        { "SetActive was called on", (_, gone, _, _) => gone.SetActive(false) },
        { "A component was added to", (_, gone, _, _) => gone.AddComponent<Quiet>() },
        { "SetParent was called on", (_, gone, _, live) => gone.Transform.SetParent(live.Transform) },
        { "An object was parented to", (_, gone, _, live) => live.Transform.SetParent(gone.Transform) },
        { "Enabled was set on", (_, _, c, _) => c.Enabled = false },
        { "A routine was started on", (_, _, c, _) => c.StartRoutine(Array.Empty<object>().GetEnumerator()) },
        { "An object was cloned under", (g, gone, _, live) => g.Instantiate(live, gone.Transform) },
    };

    [SkippableTheory]
    [MemberData(nameof(Uses))]
    public void Using_a_destroyed_object_or_component_throws_in_debug_builds(string message, Action<GameContext, SceneObject, Component, SceneObject> use)
    {
        Skip.IfNot(DebugBuild, "Release builds ignore lifecycle misuse on purpose.");
        var (gone, component, live) = DestroyOne();
        var e = Assert.Throws<InvalidOperationException>(() => use(_game.Context, gone, component, live));
        Assert.StartsWith(message, e.Message);
        // In the rows that parent or clone the live object under the destroyed one, the message
        // must still name the destroyed one.
        Assert.Contains("'gone'", e.Message);
    }

    [SkippableFact]
    public void A_scene_started_from_inside_a_hook_fails_and_the_running_scene_carries_on()
    {
        Skip.IfNot(DebugBuild, "Release builds ignore lifecycle misuse on purpose.");
        var scene = _game.LoadJson("""{ "objects": [ { "id": "a", "components": [ { "type": "EagerLoader" } ] } ] }""");
        _game.Frames(1);
        // The load throws inside OnFrame, so the scene must not have been replaced. Single also
        // requires that this is the only error logged.
        Assert.Same(scene, _game.Scene);
        Assert.Contains("was started from inside a hook", _game.Log.Entries.Single(e => e.Level == LogLevel.Error).Message);
    }

    [SkippableFact]
    public void Cloning_while_the_scene_is_torn_down_fails()
    {
        Skip.IfNot(DebugBuild, "Release builds ignore lifecycle misuse on purpose.");
        _game.LoadJson("""{ "objects": [ { "id": "a", "components": [ { "type": "CloneOnDestroy" } ] } ] }""", "first");
        // Loading the second scene tears down the first, which runs OnDestroy and its attempt to
        // clone. The empty root list shows that no clone slipped into the new scene.
        _game.LoadJson("""{ "objects": [] }""", "second");
        Assert.Empty(_game.Scene.RootObjects);
        Assert.Contains("cloned while its scene was being torn down", _game.Log.Entries.Single(e => e.Level == LogLevel.Error).Message);
    }
}
