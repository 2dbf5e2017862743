/*
 * Drives a full game scene, declared as JSON at the end of the class, and reports how fast it
 * simulates and how much it allocates. Run loads the scene, fills the worker's hands, holds the
 * forward key and steps frames for a warm-up. It then snapshots money, blocks and painted texels,
 * steps the measured frames, and derives its figures from the differences. The snapshots must
 * follow the warm-up, or work done there would be credited to the measured stretch.
 */
using Game;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// The core paving loop at 60 frames a second: the worker from its template, carrying 80 asphalt
/// blocks, walks the length of a 4 × 400 road (32 × 3200 texels) with the stick held forward. Every
/// physics step it moves, casts the paver's ray, paints, books texels, pays and uses up blocks.
/// </summary>
public sealed class PavingBenchmark : IBenchmark
{
    /// <summary>
    /// The fixed simulated step passed to each frame; it does not depend on how long the frame
    /// really takes.
    /// </summary>
    private const float FrameTime = 1f / 60f;
    private const float WarmUpSeconds = 5f, MeasuredSeconds = 100f;

    public string Name => "paving";

    public void Run(string[] args)
    {
        // The scene names component types such as Hands and Road, so the game's assembly is passed
        // in for them to be found.
        using var game = new TestGame(componentAssemblies: Roadsmith.Game.GameAssembly.Instance);
        // The log keeps what the game's does without --debug.
        game.Log.MinimumLevel = LogLevel.Info;
        game.LoadJson(Scene, "paving-bench");
        var hands = game.Object("worker").GetComponent<Hands>()!;
        for (int i = 0; i < 80; i++)
        {
            var block = game.Scene.CreateObject("block" + i);
            // Set down at x 30, well clear of the road, which spans x -2 to 2.
            block.Transform.Position = new System.Numerics.Vector3(30, 0, i);
            hands.TakeItem(block.AddComponent<Asphalt>());
        }
        // Never released, so the worker is pushed forward through warm-up and measurement alike.
        game.Context.Keyboard.Set(Key.W, true);
        var wallet = game.Object("worker").GetComponent<Wallet>()!;
        var road = game.Object("road").GetComponent<ChangeCounter>()!;
        var ctx = game.Context;

        // About 300 and 6,000 frames; the casts drop any fraction.
        int warmUp = (int)(WarmUpSeconds / FrameTime), frames = (int)(MeasuredSeconds / FrameTime);
        for (int i = 0; i < warmUp; i++) ctx.Frame(FrameTime);
        // The log keeps its last lines in a ring that grows until full; fill it, as any longer session has.
        for (int i = 0; i < 2000; i++) game.Log.Info("warm-up");
        // The counter's count is what is still unpainted, so total minus count is what has been
        // painted.
        int money0 = wallet.MoneyValue, items0 = hands.ItemsAmount(), painted0 = road.total - road.count;

        // Read after all setup and warm-up; it covers this thread only, so allocations made on
        // other threads are not in the figure.
        long bytes0 = Measure.AllocatedBytes();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) ctx.Frame(FrameTime);
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        // Taken before the report, whose string building would otherwise be counted.
        long bytes = Measure.AllocatedBytes() - bytes0;

        // Assumes each payout is 10 money, so a gain of 250 reads as 25 payouts.
        int payouts = (wallet.MoneyValue - money0) / 10, used = items0 - hands.ItemsAmount(), painted = road.total - road.count - painted0;
        Console.WriteLine($"{MeasuredSeconds:0} simulated s at {1f / FrameTime:0} fps after {WarmUpSeconds:0} s of warm-up: " +
                          $"{painted} texels painted, {payouts} payouts, {used} blocks used, worker at z {game.Object("worker").Transform.Position.Z:0.0}");
        // Max keeps the division valid when nothing was paid out.
        Console.WriteLine($"paving: {MeasuredSeconds / wall:0} simulated s per wall s, {bytes / (double)frames:0.0} bytes allocated per frame, " +
                          $"{bytes / (double)Math.Max(1, payouts):0} bytes per payout");
    }

    /// <summary>
    /// The road is centred at z 200 and 400 long, so it starts at z 0, one unit ahead of the
    /// worker. Its texels are square: 32 across 4 units and 3200 along 400 both give 8 per unit.
    /// The hands' _maxCount of 80 has to match the number of blocks Run hands over.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "id": "services", "components": [
            { "type": "SaveFilter", "_settings": "Save Settings" }, { "type": "SaveFilterInstaller", "_instance": "@services" },
            { "type": "VictoryValidator" }, { "type": "VictoryValidatorInstaller", "_instance": "@services" },
            { "type": "UpgradeContainer" }, { "type": "UpgradeContainerInstaller", "_instance": "@services" } ] },
          { "id": "ui", "components": [ { "type": "Canvas" } ],
            "children": [ { "id": "joystick", "components": [ { "type": "UIRect" }, { "type": "Joystick" } ] } ] },
          { "id": "moneyPool", "components": [ { "type": "MoneyParticlesPool", "_indicatorTemplate": "$money-indicator", "_startCount": 8 } ] },
          { "id": "worker", "template": "pav-worker", "position": [0, 0, -1],
            "components": [ { "type": "PlayerMovement", "_input": "@joystick" }, { "type": "Player", "_particlesPool": "@moneyPool" },
                            { "type": "Hands", "_maxCount": 80 } ] },
          { "id": "road", "layer": "Road", "position": [0, 0, 200], "scale": [4, 0.1, 400],
            "components": [ { "type": "BoxCollider" }, { "type": "PaintableTexture", "width": 32, "height": 3200, "baseColor": "#000000" },
              { "type": "ChangeCounter", "referenceColor": "#3A3D44", "threshold": 0.1, "recountInterval": 0.1 },
              { "type": "Road", "_completedRoad": "@roadDone" } ] },
          { "id": "roadDone", "active": false } ] }
        """;
}
