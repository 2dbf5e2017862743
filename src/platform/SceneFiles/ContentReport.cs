namespace Roadsmith.Platform.SceneFiles;

/// <summary>What a content check found: every problem, one line each, and how much it looked at.</summary>
public sealed record ContentReport(IReadOnlyList<string> Problems, int Scenes, int Templates)
{
    public bool IsClean => Problems.Count == 0;

    /// <summary>One line for the end of the check: "content: 3 scenes and 12 templates, no problems".</summary>
    public string Summary =>
        $"content: {Scenes} scene{(Scenes == 1 ? "" : "s")} and {Templates} template{(Templates == 1 ? "" : "s")}, "
        + (IsClean ? "no problems" : $"{Problems.Count} problem{(Problems.Count == 1 ? "" : "s")}");
}
