using Roadsmith.Game;
using Roadsmith.Game.Checks;

namespace Roadsmith.Desktop.Hosting;

/// <summary>`roadsmith --check`: the content checker over content/ (or the folder --content names), with the game's own level rules, for level designers and CI.</summary>
public static class ContentCheck
{
    /// <summary>Prints each problem on a line and a summary; 1 when there was any problem, else 0.</summary>
    public static int Run(TextWriter output, string? contentRoot = null)
    {
        var log = new GameLog();
        using var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Log = log, ContentRoot = contentRoot, ComponentAssemblies = [GameAssembly.Instance] });
        var report = ContentChecker.Check(context, LevelChecks.All);
        foreach (var line in report.Problems) output.WriteLine(line);
        output.WriteLine(report.Summary);
        return report.IsClean ? 0 : 1;
    }
}
