using System.Diagnostics;
using System.Globalization;
using Game;
using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>
/// The designed levels played by autoplay one after another from an empty store on one data folder,
/// each as a game start of its own, as a player coming back would: per level the simulated seconds to
/// the win, money earned and spent, what was bought, what its roads pay against what it sells, and the
/// longest stretch with nothing to do. Level 1 is played again by a slower autoplay that moves the stick
/// only every few tenths of a second, for the ratio of a person's time to autoplay's.
/// Writes a plot of money over time for every level to a PNG whose path it prints.
/// Options: --levels N (default 5), --plot FILE.png, --reaction SECONDS (the slower autoplay's, default 0.5).
/// </summary>
public sealed class LevelsBenchmark : IBenchmark
{
    // The worker's defaults: one payout of 10 for every 200 painted texels; a road counts as done at 90 %.
    private const int TexelsPerPayout = 200;
    private const int Payout = 10;
    private const float DoneShare = 0.9f;
    private const float MaxSeconds = 900f;
    private const float Dt = 1f / 60f;
    // Long enough into a level for its first purchase, a road to finish and the crew to be hired.
    private const float WarmSeconds = 60f;
    // How often a person's thumb corrects the stick: human tracking corrects in steps some 0.3 to 0.5 s
    // apart; the slow end, as a player also glances at money, signs and panels.
    private const float DefaultReaction = 0.5f;

    // The play time each level is meant to take a person, in seconds.
    private static readonly (float Min, float Max)[] Bands = [(60, 180), (180, 300), (240, 360), (300, 480), (360, 600)];

    public string Name => "levels";

    private sealed record LevelRun(
        int Level, bool Won, float Seconds, int Earned, int Spent, int StartMoney, int EndMoney,
        int RoadPay, int Sales, float LongestIdle, List<string> Bought, List<(double T, double Money)> Money,
        Dictionary<string, float> Activities);

    public void Run(string[] args)
    {
        int levels = 5;
        float reaction = DefaultReaction;
        string plotPath = Path.Combine(Path.GetTempPath(), "roadsmith-levels-money.png");
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--levels") levels = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--plot") plotPath = Path.GetFullPath(args[++i]);
            else if (args[i] == "--reaction") reaction = float.Parse(args[++i], CultureInfo.InvariantCulture);
        }

        // The figures are simulated seconds and money; only the wall time needs warm code. A round
        // plays a stretch of every designed level, each from a fresh game start: warming on level 1
        // alone left the other levels' code (factories, tolls, crews, gradual zones) to be compiled,
        // and tiered up, inside the measured chain, and the JIT never went quiet within the cap.
        int warmRound = 0;
        Measure.WarmUntilSettled(() =>
        {
            string warm = NewFolder("warm");
            try
            {
                int level = warmRound++ % levels + 1;
                using (var store = PreferencesStore.Open(warm, new GameLog()))
                {
                    store.SetInt("Level", level);
                    store.Flush();
                }
                Play(warm, level, 0f, limit: WarmSeconds);
            }
            finally { DeleteFolder(warm); }
        }, maxSeconds: 30);
        var wall = Stopwatch.StartNew();
        var runs = new List<LevelRun>();
        string folder = NewFolder("chain");
        try
        {
            for (int level = 1; level <= levels; level++) runs.Add(Play(folder, level, reaction: 0f));
        }
        finally { DeleteFolder(folder); }
        double chainWall = wall.Elapsed.TotalSeconds;

        string personFolder = NewFolder("person");
        LevelRun person;
        try { person = Play(personFolder, 1, reaction); }
        finally { DeleteFolder(personFolder); }
        float ratio = person.Won && runs[0].Won ? person.Seconds / runs[0].Seconds : float.NaN;

        Console.WriteLine($"level 1 by a person (autoplay moving the stick every {reaction:0.0} s): {person.Seconds:0.0} s against {runs[0].Seconds:0.0} s, ratio {ratio:0.00}");
        Console.WriteLine();
        Console.WriteLine("level  won  autoplay s  as person s  band s   in band  earned  spent  start   end  roads pay  sells  spare  idle s  bought");
        foreach (var r in runs)
        {
            var band = Bands[Math.Min(r.Level, Bands.Length) - 1];
            float asPerson = r.Seconds * ratio;
            string inBand = asPerson >= band.Min && asPerson <= band.Max ? "yes" : "NO";
            string spare = r.Sales > 0 ? ((r.RoadPay / (float)r.Sales - 1f) * 100f).ToString("0", CultureInfo.InvariantCulture) + " %" : "-";
            Console.WriteLine(
                $"{r.Level,5}  {(r.Won ? "yes" : "NO"),3}  {r.Seconds,10:0.0}  {asPerson,11:0}  {band.Min,3:0}-{band.Max,-4:0}  {inBand,7}  {r.Earned,6}  {r.Spent,5}  {r.StartMoney,5}  {r.EndMoney,5}  {r.RoadPay,9}  {r.Sales,5}  {spare,5}  {r.LongestIdle,6:0.0}  {string.Join("; ", r.Bought)}");
        }

        Console.WriteLine();
        foreach (var r in runs)
            Console.WriteLine($"level {r.Level} time: " + string.Join(", ", r.Activities.OrderByDescending(a => a.Value).Select(a => $"{a.Key} {a.Value:0} s")));

        WritePlot(plotPath, runs);
        Console.WriteLine();
        Console.WriteLine("money over time: " + plotPath);
        Console.WriteLine($"levels: {runs.Count(r => r.Won)} of {runs.Count} won, {runs.Sum(r => r.Seconds):0} simulated s in {chainWall:0.0} wall s, "
            + string.Join(", ", runs.Select(r => $"L{r.Level} {r.Seconds:0} s")) + $", person ratio {ratio:0.00}");
    }

    private static LevelRun Play(string folder, int expectedLevel, float reaction, float limit = MaxSeconds)
    {
        using var context = BenchGames.LevelOnDisk(folder);
        int level = VictoryValidator.CurrentLevel;
        if (level != expectedLevel && limit >= MaxSeconds) Console.WriteLine($"warning: the store starts level {level}, expected {expectedLevel}");
        var scene = context.ActiveScene!;
        var autoplayer = context.GetSystem<Autoplayer>();
        autoplayer.ReactionSeconds = reaction;
        var wallet = scene.FindFirst<Wallet>()!;
        int earned = 0, spent = 0, start = wallet.MoneyValue;
        wallet.OnMoneyAdd += added => { if (added > 0) earned += added; };
        wallet.OnMoneySpend += price => spent += price;
        var (roadPay, sales) = Economy(scene, level);

        var money = new List<(double, double)> { (0, start) };
        var activities = new Dictionary<string, float>(StringComparer.Ordinal);
        float t = 0f, idle = 0f, longestIdle = 0f, nextSample = 1f;
        while (autoplayer.Win is null && t < limit)
        {
            context.Frame(Dt);
            t += Dt;
            string activity = autoplayer.Activity.StartsWith("buying ", StringComparison.Ordinal) ? "buying" : autoplayer.Activity;
            activities[activity] = activities.GetValueOrDefault(activity) + Dt;
            bool waiting = autoplayer.Activity is "no road left" or "nothing to fetch" or "waiting";
            idle = waiting ? idle + Dt : 0f;
            longestIdle = Math.Max(longestIdle, idle);
            if (t >= nextSample)
            {
                money.Add((t, wallet.MoneyValue));
                nextSample += 1f;
            }
        }
        money.Add((t, wallet.MoneyValue));
        var win = autoplayer.Win;
        return new LevelRun(level, win is not null, win?.Seconds ?? t, earned, spent, start, wallet.MoneyValue,
            roadPay, sales, longestIdle, autoplayer.Bought.ToList(), money, activities);
    }

    /// <summary>What the level's roads pay when each is paved to done, and what its zones cost, read from the level's content.</summary>
    private static (int RoadPay, int Sales) Economy(Scene scene, int level)
    {
        int content = LevelCycle.ContentLevel(scene, level);
        var root = scene.FindByFileId("level" + content.ToString(CultureInfo.InvariantCulture));
        if (root is null) return (0, 0);
        int pay = 0;
        foreach (var road in root.GetComponentsInChildren<Road>(includeInactive: true))
        {
            var texture = road.GetComponent<PaintableTexture>();
            if (texture is null) continue;
            pay += (int)(texture.Width * texture.Height * DoneShare / TexelsPerPayout) * Payout;
        }
        int sales = root.GetComponentsInChildren<BuyObject>(includeInactive: true).Sum(z => z.cost);
        return (pay, sales);
    }

    private static void WritePlot(string path, List<LevelRun> runs)
    {
        var plot = new ScottPlot.Plot();
        foreach (var r in runs)
        {
            var line = plot.Add.Scatter(r.Money.Select(m => m.T).ToArray(), r.Money.Select(m => m.Money).ToArray());
            line.LegendText = $"level {r.Level}{(r.Won ? "" : " (not won)")}";
            line.MarkerSize = 0;
            line.LineWidth = 2;
        }
        plot.Title("Money over each level, autoplay from an empty store");
        plot.XLabel("simulated seconds since the level started");
        plot.YLabel("money");
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        plot.SavePng(path, 1200, 700);
    }

    private static string NewFolder(string what)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"roadsmith-levels-{Environment.ProcessId}-{what}");
        DeleteFolder(folder);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void DeleteFolder(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
