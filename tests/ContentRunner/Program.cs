using System.Text.Json;
using Roadsmith.ContentRunner;
using Roadsmith.Game;
using Roadsmith.Game.Checks;
using Roadsmith.Platform.Testing;

// Usage: ContentRunner. Reads cases (ContentCase as JSON), one a line, until its input ends; answers each
// with a ContentOutcome line. It says "ready" first, once the game's code is loaded.
Console.WriteLine("ready");
Console.Out.Flush();
while (Console.ReadLine() is { } line)
{
    var c = JsonSerializer.Deserialize<ContentCase>(line)!;
    string[] problems = [];
    int played = 0;
    string? escaped = null;
    try
    {
        using var game = new TestGame(componentAssemblies: GameAssembly.Instance);
        game.Context.Content.Replace(c.File, c.Text);
        var report = ContentChecker.Check(game.Context, [new LevelRoadsCheck()]);
        problems = [.. report.Problems];
        if (report.IsClean && c.Frames > 0)
        {
            game.Store.SetInt("Level", c.Level);
            game.Context.GetSystem<Autoplayer>();
            game.Load(c.Scene);
            for (; played < c.Frames; played++) game.Context.Frame(1f / 60f);
        }
    }
    catch (Exception e)
    {
        escaped = $"{e.GetType().Name}: {e.Message}\n{e.StackTrace?.Split('\n').FirstOrDefault()}";
    }
    Console.WriteLine(JsonSerializer.Serialize(new ContentOutcome(c.Number, problems, played, escaped)));
    Console.Out.Flush();
}
