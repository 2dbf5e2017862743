using System.Globalization;
using Roadsmith.Game.Endless;

namespace Roadsmith.Desktop.Hosting;

/// <summary>The endless track from the command line: `--generate` writes proven levels for designers, `--endless K` opens one for testers. Main thread.</summary>
public static class EndlessTool
{
    /// <summary>
    /// `--generate SEED --levels A-B --out DIR`: proves each level through the gate, writes the accepted roll's
    /// part file and prints a line for it; 0 when every level was offered, 1 when one could not be or a file
    /// could not be written.
    /// </summary>
    public static int Run(HostOptions options, TextWriter output, TextWriter errors)
    {
        int seed = options.Generate!.Value;
        var (first, last) = options.GenerateRange!.Value;
        string folder;
        try { folder = Directory.CreateDirectory(options.GenerateOut!).FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"roadsmith: cannot make the folder {options.GenerateOut} ({GameSession.OneLine(e.Message).TrimEnd('.')})");
            return 1;
        }
        string? content = options.ContentDir is { } dir ? Path.GetFullPath(dir) : null;
        int exit = 0;
        for (int level = first; level <= last; level++)
        {
            var result = EndlessGate.Offer(seed, level, new ProofStart { ContentRoot = content });
            if (result.Accepted is not { } proof)
            {
                errors.WriteLine($"roadsmith: endless level {level} of seed {seed}: no roll of {EndlessGate.MaxRolls} could be won ({result.Refused.LastOrDefault()?.Refusal})");
                exit = 1;
                continue;
            }
            var generated = proof.Level;
            string file = Path.Combine(folder, FileName(seed, level));
            try { File.WriteAllText(file, generated.Json); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"roadsmith: cannot write {file} ({GameSession.OneLine(e.Message).TrimEnd('.')})");
                return 1;
            }
            output.WriteLine(Line(result));
        }
        return exit;
    }

    /// <summary>The file name of a generated level: seed and level number, so a folder can hold several runs.</summary>
    public static string FileName(int seed, int level) => string.Create(CultureInfo.InvariantCulture, $"endless-{seed}-{level:000}.json");

    /// <summary>One line about an offered level: roads, units of road, systems, prices, autoplay time, spare, rejections.</summary>
    public static string Line(GateResult result)
    {
        var proof = result.Accepted!;
        var g = proof.Level;
        string prices = g.Prices.Count == 0 ? "nothing" : string.Join(", ", g.Prices.Select(p => $"{p.Name} {p.Cost}"));
        string band = proof.Passed ? "" : " (outside its band)";
        return string.Create(CultureInfo.InvariantCulture,
            $"level {g.Level}: {g.Roads} roads, {g.RoadUnits} units; {string.Join(", ", g.Systems)}; sells {prices} ({g.Sales}); roads pay {g.RoadPay}, the level {g.Income} with crews and toll; "
            + $"expects a wallet of {g.ExpectedWallet}, takes {g.CarriedIn} of it; autoplay {proof.Seconds:0.0} s{band}; spare {g.Spare * 100f:0} %; rejections {result.Rejections}; roll {g.Roll}");
    }

    /// <summary>
    /// `--endless K`: proves endless level K of the saved seed here and now (or takes its stored roll when K is
    /// the current level), serves it and makes it the track's current level, so that the level scene opens on it.
    /// </summary>
    public static void Open(GameContext context, int level)
    {
        var roads = context.GetSystem<EndlessRoads>();
        int seed = EndlessProgress.Seed(context.Store, context.Random);
        if (EndlessProgress.Level(context.Store) == level && roads.StoredCurrent(seed) is { } stored)
        {
            roads.Play(stored);
            return;
        }
        var result = roads.ProveNow(seed, level);
        if (result.Accepted is not { } proof)
            throw new SceneLoadException(EndlessGenerator.PartFile, null, null, null, $"no roll of endless level {level} could be won by autoplay");
        if (result.Rejections > 0) context.Log.Notice($"Endless level {level}: {result.Rejections} roll(s) refused before roll {proof.Level.Roll}.", "endless");
        roads.Play(proof.Level);
    }
}
