using System.Diagnostics;
using System.Numerics;
using Game;
using Game.Resources;
using Roadsmith.Game;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// Ten simulated minutes of the production line at 60 frames a second: a factory sends asphalt onto
/// its shelf, a worker stands at the shelf for two seconds taking it, then two seconds in the trash bin
/// beside it, and so on, so items keep flowing. Live scene objects and running tweens must stay bounded.
/// Bytes are counted inside frames only; the factory clones an item every spawn, so the figures say
/// how much of it is in frames that neither clone nor destroy. The logs keep what the game's does
/// without --debug (no autoplay debug lines).
/// </summary>
public sealed class FactoryBenchmark : IBenchmark
{
    private const float Dt = 1f / 60f;
    private const int Frames = 10 * 60 * 60;

    public string Name => "factory";

    private const int StayFrames = 120;
    private static readonly Vector3 AtShelf = new(4.25f, 0f, -1.55f);
    private static readonly Vector3 AtBin = new(4.25f, 0f, -4f);

    // The factory template's shelf zone lies at (4.25, 0, −1.55) from the factory; the bin stands 2.45 further on.
    private const string Scene = """
        { "objects": [
          { "id": "services", "components": [
            { "type": "UpgradeContainer", "_savePrefix": "bench.", "_upgradeNames": ["Factory"], "_upgradePrices": [10], "_maxLevel": 5 },
            { "type": "UpgradeContainerInstaller", "_instance": "@services" } ] },
          { "id": "factory", "template": "res-factory", "position": [0, 0, 0],
            "components": [ { "type": "Factory", "_spawnDelay": 1.0 } ] },
          { "id": "bin", "template": "res-trash-bin", "position": [4.25, 0, -4], "components": [ { "type": "TrashBin", "_trashDelay": 0.35 } ] },
          { "id": "worker", "layer": "Player", "position": [4.25, 0, -1.55], "components": [
            { "type": "Rigidbody", "isKinematic": true },
            { "type": "BoxCollider", "isTrigger": true, "center": [0, 0.9, 0], "size": [0.9, 1.8, 0.9] },
            { "type": "Hands", "_maxCount": 10, "_holdPosition": "@hold" } ],
            "children": [ { "id": "hold", "position": [-0.25, 1.0, 0.35] } ] } ] }
        """;

    public void Run(string[] args)
    {
        Console.WriteLine("warming up the JIT with one simulated minute");
        using (var warm = NewGame()) Simulate(warm, 60 * 60, warm.Find<Hands>().Transform);

        using var game = NewGame();
        var tweens = game.Context.GetSystem<Tweens>();
        var hands = game.Find<Hands>();
        var worker = hands.Transform;
        int handed = 0;
        hands.onItemsCountChange += _ => handed++;
        int objectsStart = CountObjects(game.Scene), tweensStart = tweens.RunningCount;
        int objectsMax = objectsStart, tweensMax = tweensStart;

        var frameBytes = new FrameBytes(Frames);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            frameBytes.Frame(game.Context, Step);
            if (i % StayFrames == 0) worker.Position = (i / StayFrames) % 2 == 0 ? AtBin : AtShelf;
            if (i % 600 != 0) continue;
            // Counting walks the scene and allocates; it runs between frames, so it is in no figure.
            objectsMax = Math.Max(objectsMax, CountObjects(game.Scene));
            tweensMax = Math.Max(tweensMax, tweens.RunningCount);
        }
        clock.Stop();
        int objectsEnd = CountObjects(game.Scene), tweensEnd = tweens.RunningCount;

        // Then the worker walks off: the shelf fills, the factory only checks, the pile of routines idles.
        worker.Position = new Vector3(0f, 0f, -30f);
        Simulate(game, 60 * 60, null);
        long idle0 = Measure.AllocatedBytes();
        Simulate(game, 60 * 60, null);
        double idleBytesPerFrame = (Measure.AllocatedBytes() - idle0) / (60.0 * 60.0);

        Console.WriteLine($"10 simulated minutes, {Frames:N0} frames: {clock.Elapsed.TotalMilliseconds * 1000 / Frames:0.0} µs per frame");
        Console.WriteLine($"changes of the worker's stack: {handed:N0}; shelf holds {game.Find<ResourceHolder>().ItemsAmount()}");
        Console.WriteLine($"an idle minute after (shelf full, worker away): {idleBytesPerFrame:0.0} bytes per frame");
        Console.WriteLine($"most at a ten-second check: {objectsMax} objects, {tweensMax} tweens");
        Console.WriteLine($"production line: {objectsStart}→{objectsEnd} objects, {tweensStart}→{tweensEnd} tweens, {frameBytes.Summary()}");
        PlayLevelTwo();
    }

    /// <summary>Level 2 of the shipped level scene, played by autoplay with its factory running for ten simulated minutes.</summary>
    private static void PlayLevelTwo()
    {
        using var game = new TestGame(componentAssemblies: GameAssembly.Instance) { FrameTime = Dt };
        game.Log.MinimumLevel = LogLevel.Info;
        game.Store.SetInt("Level", 2);
        game.Context.LoadScene("level");
        game.Context.GetSystem<Autoplayer>();
        var tweens = game.Context.GetSystem<Tweens>();
        int objectsStart = CountObjects(game.Scene), tweensStart = tweens.RunningCount;
        Simulate(game, 60 * 60, null);
        var frameBytes = new FrameBytes(Frames - 60 * 60);
        for (int i = 0; i < Frames - 60 * 60; i++) frameBytes.Frame(game.Context, Step);
        int objectsEnd = CountObjects(game.Scene), tweensEnd = tweens.RunningCount;
        bool won = game.Scene.FindFirst<WinPanel>(includeInactive: true)?.IsActivated == true;
        Console.WriteLine($"level 2 with autoplay, 10 simulated minutes: won {won}, shelf holds {game.Scene.FindByFileId("l2factory/shelf")?.GetComponent<ResourceHolder>()?.ItemsAmount()}");
        Console.WriteLine($"factory: {objectsStart}→{objectsEnd} objects, {tweensStart}→{tweensEnd} tweens, {frameBytes.Summary()}");
    }

    private static readonly Action<GameContext> Step = static context => context.Frame(Dt);

    private static TestGame NewGame()
    {
        var game = new TestGame(componentAssemblies: GameAssembly.Instance) { FrameTime = Dt };
        game.Log.MinimumLevel = LogLevel.Info;
        game.LoadJson(Scene, "factory-bench");
        return game;
    }

    private static void Simulate(TestGame game, int frames, Transform? worker)
    {
        for (int i = 0; i < frames; i++)
        {
            game.Context.Frame(Dt);
            if (worker != null && i % StayFrames == 0) worker.Position = (i / StayFrames) % 2 == 0 ? AtBin : AtShelf;
        }
    }

    private static int CountObjects(Scene scene)
    {
        int n = 0;
        foreach (var _ in scene.AllObjects()) n++;
        return n;
    }
}
