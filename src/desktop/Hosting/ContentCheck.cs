using Roadsmith.Desktop.Rendering;
using Roadsmith.Game;
using Roadsmith.Game.Checks;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// `roadsmith --check`: the content checker over content/ (or the folder --content names), with the
/// game's own level rules and, where the game's faces are installed, the rule that every text fits its
/// panel in every language (the scenes' labels and the pause overlay's), for level designers and CI.
/// </summary>
public static class ContentCheck
{
    /// <summary>Prints each problem on a line and a summary; 1 when there was any problem, else 0.</summary>
    public static int Run(TextWriter output, string? contentRoot = null)
    {
        var log = new GameLog();
        using var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Log = log, ContentRoot = contentRoot, ComponentAssemblies = [GameAssembly.Instance] });
        var checks = new List<ISceneCheck>(LevelChecks.All);
        var metrics = TextMetrics.Load();
        var texts = context.GetSystem<TextLookup>();
        if (metrics is not null) checks.Add(new TextFitCheck(metrics, texts));
        var report = ContentChecker.Check(context, checks);
        if (metrics is not null) report = report with { Problems = [.. report.Problems, .. PauseMenu.Overflows(metrics, texts)] };
        foreach (var line in report.Problems) output.WriteLine(line);
        if (metrics is null) output.WriteLine($"Texts were not measured against their panels: the face {TextRenderer.RegularPath} is not installed.");
        output.WriteLine(report.Summary);
        return report.IsClean ? 0 : 1;
    }
}
