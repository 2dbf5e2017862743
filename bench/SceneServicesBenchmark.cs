/*
 * Loads a small scene from inline JSON, adds eight components that look up prices, and runs whole
 * frames while the player moves. The saved upgrade levels go into the store before the scene is
 * loaded, so they are there when its components start. Play drives both the warm-up and the
 * measured frames, and its own work of moving the player is part of the figures.
 */
using DefaultNamespace;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// The per-frame cost of a level's services: the validator's progress bar, a following and turning
/// camera, and eight shop rows asking the upgrade container for their price every frame.
/// </summary>
public sealed class SceneServicesBenchmark : IBenchmark
{
    public string Name => "scene-services";

    private sealed class PriceAsker : Component
    {
        /// <summary>
        /// Set by injection, not by this class, so it must be resolved before the first OnFrame.
        /// </summary>
        [Inject] private UpgradeContainer _container = null!;
        /// <summary>
        /// Collects the prices so that the lookups have a used result.
        /// </summary>
        public long Sum;
        private static readonly string[] Names = ["Speed", "Width", "Factory", "Capacity"];

        protected internal override void OnFrame()
        {
            for (int i = 0; i < Names.Length; i++) Sum += _container.GetPrice(Names[i]);
        }
    }

    public void Run(string[] args)
    {
        using var game = new TestGame(componentAssemblies: Roadsmith.Game.GameAssembly.Instance);
        // These keys are the container's _savePrefix followed by an upgrade name. Capacity is
        // stored at 9, equal to _maxLevel, and Speed at 2, so the lookups cover both the limit and
        // a level below it.
        game.Store.SetInt("up.Speed", 2);
        game.Store.SetInt("up.Capacity", 9);
        game.LoadJson("""
            { "objects": [
              { "id": "services", "components": [
                { "type": "SaveFilter", "_settings": "Save Settings" },
                { "type": "SaveFilterInstaller", "_instance": "@services" },
                { "type": "VictoryValidator", "_progressBar": "@bar" },
                { "type": "VictoryValidatorInstaller", "_instance": "@services" },
                { "type": "UpgradeContainer", "_savePrefix": "up.", "_upgradeNames": ["Speed", "Width", "Factory", "Capacity"],
                  "_upgradePrices": [100, 200, 400, 800, 1600], "_maxLevel": 9 },
                { "type": "UpgradeContainerInstaller", "_instance": "@services" } ] },
              { "id": "bar", "components": [ { "type": "Image", "fillAmount": 0 } ] },
              { "id": "player" },
              { "id": "sight", "position": [0, 0, 6] },
              { "id": "camera", "position": [0, 8, -9], "components": [ { "type": "CameraFollow", "_playerTarget": "@player", "_lookAtTarget": "@sight" } ] } ] }
            """);
        var scene = game.Scene;
        for (int i = 0; i < 8; i++) scene.CreateObject("row" + i).AddComponent<PriceAsker>();
        var player = scene.FindByFileId("player")!.Transform;
        var ctx = game.Context;

        const float dt = 1f / 60f;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Keep the camera gliding and turning: the player walks a circle.
                float a = ctx.Time.Time;
                player.Position = new System.Numerics.Vector3(MathF.Cos(a) * 5f, 0f, MathF.Sin(a) * 5f);
                ctx.Frame(dt);
            }
        }

        // Untimed frames that let start-up work and compilation pass before measuring.
        Play(5_000);
        const int frames = 50_000;
        long bytes0 = Measure.AllocatedBytes();
        // Five rounds of 10,000 frames make up the 50,000 that the byte count is divided by.
        double seconds = Measure.MedianSeconds(5, () => Play(frames / 5));
        long bytes = Measure.AllocatedBytes() - bytes0;
        // The time is the median of one round, so it is divided by 10,000 frames: 0.02 s gives 2
        // us.
        double usPerFrame = seconds / (frames / 5) * 1e6;
        Console.WriteLine($"validator bar + camera follow with look-at + 8 rows x 4 price lookups, {frames} frames of 1/60 s");
        Console.WriteLine($"scene-services: {usPerFrame:0.000} us per frame, {bytes / (double)frames:0.00} bytes allocated per frame");
    }
}
