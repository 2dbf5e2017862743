
namespace Roadsmith.Desktop.Hosting;

/// <summary>--reset: clears the saved progress in the data folder once the player confirms (or --yes did). Main thread, before the game starts.</summary>
public static class ProgressReset
{
    public enum Outcome { Cleared, Kept, Failed }

    /// <summary>Asks, then clears; <see cref="Outcome.Failed"/> after one line on <paramref name="errors"/> when the folder or its store cannot be used.</summary>
    public static Outcome Run(HostOptions options, TextReader input, TextWriter output, TextWriter errors)
    {
        if (GameSession.DataFolderOrSay(options, errors) is not { } folder) return Outcome.Failed;
        if (!options.Yes)
        {
            output.Write($"Clear all saved progress in {folder}? [y/N] ");
            output.Flush();
            string answer = (input.ReadLine() ?? "").Trim();
            if (!answer.Equals("y", StringComparison.OrdinalIgnoreCase) && !answer.Equals("yes", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine("Saved progress kept.");
                return Outcome.Kept;
            }
        }
        // The store reports what it cannot do in its log rather than by throwing: a problem there means nothing was cleared.
        string? problem = null;
        var log = new GameLog { Sink = e => { if (e.Level == LogLevel.Error) problem ??= e.Message; } };
        using (var store = PreferencesStore.Open(folder, log))
        {
            store.DeleteAll();
            store.Flush();
        }
        if (problem is not null)
        {
            errors.WriteLine($"roadsmith: the saved progress in {folder} could not be cleared ({GameSession.OneLine(problem)})");
            return Outcome.Failed;
        }
        output.WriteLine($"Saved progress cleared in {folder}.");
        return Outcome.Cleared;
    }
}
