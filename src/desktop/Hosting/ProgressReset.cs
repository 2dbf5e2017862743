
namespace Roadsmith.Desktop.Hosting;

/// <summary>--reset: clears the saved progress in the data folder once the player confirms (or --yes did). Main thread, before the game starts.</summary>
public static class ProgressReset
{
    /// <summary>True when the progress was cleared; false when the player said no (or gave no answer).</summary>
    public static bool Run(HostOptions options, TextReader input, TextWriter output)
    {
        string folder = DataFolder.Resolve(options.DataDir);
        if (!options.Yes)
        {
            output.Write($"Clear all saved progress in {folder}? [y/N] ");
            output.Flush();
            string answer = (input.ReadLine() ?? "").Trim();
            if (!answer.Equals("y", StringComparison.OrdinalIgnoreCase) && !answer.Equals("yes", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine("Saved progress kept.");
                return false;
            }
        }
        var log = new GameLog { Sink = GameLog.ToConsole };
        using (var store = PreferencesStore.Open(folder, log))
        {
            store.DeleteAll();
            store.Flush();
        }
        output.WriteLine($"Saved progress cleared in {folder}.");
        return true;
    }
}
