using Roadsmith.Game;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// Building the level scene from content/ without starting it: the first build of a game (which
/// reads and parses the templates) and a later build in the same game (templates already read).
/// </summary>
public sealed class SceneLoadBenchmark : IBenchmark
{
    private const int Rounds = 15;

    public string Name => "scene-load";

    public void Run(string[] args)
    {
        for (int i = 0; i < 3; i++) FirstBuild();
        double first = Measure.MedianSeconds(Rounds, FirstBuild);
        using var game = new TestGame(componentAssemblies: GameAssembly.Instance);
        game.Context.Content.BuildScene("level", 0);
        long before = Measure.AllocatedBytes();
        double again = Measure.MedianSeconds(Rounds, () => game.Context.Content.BuildScene("level", 0));
        double kb = (Measure.AllocatedBytes() - before) / 1024.0 / Rounds;
        Console.WriteLine($"scene-load: {first * 1000:0.00} ms first build in a game, {again * 1000:0.00} ms later builds, {kb:0} KB allocated per later build");
    }

    private static void FirstBuild()
    {
        using var game = new TestGame(componentAssemblies: GameAssembly.Instance);
        game.Context.Content.BuildScene("level", 0);
    }
}
