/*
 * Checks where engine systems run relative to each other and to component hooks, whichever was
 * requested first. The probe systems write their label and phase to a static journal, which the
 * test class shares with Probe. SystemAsker requests them in a scene-given order during OnCreate,
 * then one frame is run and the journal compared with the declared order. Further tests check the
 * run order of built-in systems and the errors for a wrong owner or a missing placement.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

public abstract class JournalSystem(string label) : EngineSystem
{
    /// <summary>
    /// Static because the systems are created by the context or scene, leaving the test no instance
    /// to hand a list to. While null, entries are dropped.
    /// </summary>
    public static List<string>? Journal;
    protected internal override void PhysicsStep(float step) => Journal?.Add($"{label}.physics");
    protected internal override void Frame(float deltaTime) => Journal?.Add($"{label}.frame");
    protected internal override void EndFrame() => Journal?.Add($"{label}.end");
}

/// <summary>
/// The attribute gives the owner and the place in the run order. Game-scoped systems take the
/// GameContext in their constructor, scene-scoped ones the Scene.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Input)]
public sealed class GameEarly : JournalSystem
{
    public GameEarly(GameContext context) : base("gameEarly") { }
}

[EngineSystem(SystemScope.Scene, SystemOrder.Timeline)]
public sealed class SceneEarly : JournalSystem
{
    public SceneEarly(Scene scene) : base("sceneEarly") { }
}

[EngineSystem(SystemScope.Game, SystemOrder.Sound)]
public sealed class GameLate : JournalSystem
{
    public GameLate(GameContext context) : base("gameLate") { }
}

[EngineSystem(SystemScope.Scene, SystemOrder.Tools)]
public sealed class SceneLate : JournalSystem
{
    public SceneLate(Scene scene) : base("sceneLate") { }
}

/// <summary>
/// Carries no placement attribute, which is what the misuse test needs.
/// </summary>
public sealed class Unplaced : EngineSystem
{
    public Unplaced(GameContext context) { }
}

/// <summary>Asks for the probe systems in the order its scene gives, from its creation step.</summary>
public sealed class SystemAsker : Component
{
    [Scene] public List<string> order = new();

    protected internal override void OnCreate()
    {
        foreach (var name in order)
        {
            // The cast on the first arm gives the switch a common type. A name not listed falls
            // through to SceneLate, so a misspelt one would not fail here.
            _ = name switch
            {
                "gameEarly" => (EngineSystem)Context.GetSystem<GameEarly>(),
                "gameLate" => Context.GetSystem<GameLate>(),
                "sceneEarly" => Scene!.GetSystem<SceneEarly>(),
                _ => Scene!.GetSystem<SceneLate>(),
            };
        }
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the static journals require.
/// </summary>
[Collection("journal")]
public sealed class EngineSystemTests : IDisposable
{
    private readonly List<string> _journal = new();
    private readonly TestGame _game = new(componentAssemblies: typeof(Probe).Assembly);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with an empty list and its own
    /// game.
    /// </summary>
    public EngineSystemTests()
    {
        Probe.Journal = _journal;
        JournalSystem.Journal = _journal;
    }

    public void Dispose()
    {
        // The game goes first, so anything it logs while shutting down still reaches this test's
        // list.
        _game.Dispose();
        Probe.Journal = null;
        JournalSystem.Journal = null;
    }

    // Game-wide and scene-wide systems interleave by their declared place, whoever asked first.
    [Theory]
    [InlineData("gameEarly", "sceneEarly", "gameLate", "sceneLate")]
    [InlineData("sceneLate", "gameLate", "sceneEarly", "gameEarly")]
    [InlineData("gameLate", "sceneLate", "gameEarly", "sceneEarly")]
    public void Systems_run_in_their_declared_place_next_to_the_component_hooks(params string[] askOrder)
    {
        var order = string.Join(", ", askOrder.Select(n => $"\"{n}\""));
        _game.LoadJson($$"""
        { "objects": [ { "id": "a", "components": [ { "type": "SystemAsker", "order": [ {{order}} ] }, { "type": "Probe", "label": "c" } ] } ] }
        """);
        // Drops whatever was logged while loading, leaving only the frame under test.
        _journal.Clear();

        // 0.02 s is long enough for exactly one physics step, so each physics entry appears once.
        _game.Frames(1, 0.02f);

        // The same expected order serves all three ask orders. Game and scene systems alternate,
        // so running one scope wholly before the other would fail.
        string[] systems = ["gameEarly", "sceneEarly", "gameLate", "sceneLate"];
        // In the physics and frame phases the component goes before the systems. Its "after" entry
        // falls between the systems' frame and end entries.
        Assert.Equal(
            ["c.physics", .. systems.Select(s => s + ".physics"), "c.frame", .. systems.Select(s => s + ".frame"),
             "c.after", .. systems.Select(s => s + ".end")], _journal);
    }

    [Fact]
    public void The_engine_systems_keep_their_documented_order_whatever_asked_first()
    {
        var scene = _game.Build(_ => { });
        // Requested in exactly the reverse of the expected order, so a list kept in request order
        // could not pass.
        scene.GetSystem<PhysicsWorld>();
        scene.GetSystem<ParticleWorld>();
        scene.GetSystem<AnimationSystem>();
        _game.Context.GetSystem<Roadsmith.Platform.Tweens.Tweens>();
        scene.GetSystem<TimelineSystem>();

        Assert.Equal([typeof(TimelineSystem), typeof(Roadsmith.Platform.Tweens.Tweens), typeof(AnimationSystem), typeof(ParticleWorld), typeof(PhysicsWorld)],
            _game.Context.SystemsInRunOrder);
    }

    /// <summary>
    /// The requests are delegates, so they run inside the test, once a scene exists.
    /// </summary>
    public static TheoryData<string, Action<TestGame>, string> Misuse() => new()
    {
        { "a scene system asked of the game", g => g.Context.GetSystem<PhysicsWorld>(), "PhysicsWorld is a scene system" },
        { "a game system asked of a scene", g => g.Scene.GetSystem<Roadsmith.Platform.Tweens.Tweens>(), "Tweens is a game system" },
        { "a system that does not say where it runs", g => g.Context.GetSystem<Unplaced>(), "Unplaced does not say where it runs" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Asking_the_wrong_owner_or_for_an_unplaced_system_throws(string name, Action<TestGame> ask, string message)
    {
        _game.Build(_ => { });
        var e = Assert.Throws<InvalidOperationException>(() => ask(_game));
        // Only the start of the message is fixed; the wording after it may change freely.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{name}: {e.Message}");
    }
}
