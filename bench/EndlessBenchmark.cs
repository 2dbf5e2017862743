using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Roadsmith.Game.Endless;

namespace Roadsmith.Bench;

/// <summary>
/// Generates and proves endless levels 1 to 50 for 20 seeds on all cores through the gate as the game runs
/// it (each proof from an empty wallet), then plays each offered level again as one player's chain would:
/// from the wallet the level before ended with (level 1 with the campaign's 5,200). Prints per tier the autoplay win time (min, median, p95), spare, longest idle
/// stretch, rejection rate, the share offered at the first or second roll, and the generation and proof
/// time per level; per tier the wallet at each level's start (min, median, max, and as a share of what the
/// level sells), what the levels paid against the money model and what was bought of what they sell;
/// checks that no seed repeats a layout in its first 50 levels; writes plots of the win time and of the
/// wallet at each level's start against the level number. The chain carries the upgrades and the paver's
/// width from level to level with the wallet, as a player's store does.
/// Options: --seeds N (20), --levels N (50), --cores N (all), --plot FILE.png (the win-time plot; the wallet's
/// goes beside it), --csv FILE (one line a level of the chain's money, for a closer look), --windfall K:N
/// (every chain finds N more in its wallet at level K's start, as after a long time away, to see it spent down).
/// </summary>
public sealed class EndlessBenchmark : IBenchmark
{
    private const int CampaignWallet = EndlessEconomy.CampaignWallet;

    public string Name => "endless";

    private sealed record LevelFigures(int Seed, int Level, int Tier, bool Offered, bool InBand, int AcceptedRoll, int Rejections,
        float WinSeconds, float Spare, float IdleSeconds, int StartMoney, double GenerateSeconds, double ProofSeconds, string Layout, IReadOnlyList<string> Refusals,
        ProofResult? Carried);

    public void Run(string[] args)
    {
        int seeds = 20, levels = 50, cores = Environment.ProcessorCount;
        string plot = Path.Combine(Path.GetTempPath(), "roadsmith-endless-wintime.png");
        string? csv = null;
        (int Level, int Money) windfall = (0, 0);
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seeds") seeds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--levels") levels = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--cores") cores = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--plot") plot = Path.GetFullPath(args[++i]);
            else if (args[i] == "--csv") csv = Path.GetFullPath(args[++i]);
            else if (args[i] == "--windfall" && args[++i].Split(':') is [var at, var sum])
                windfall = (int.Parse(at, CultureInfo.InvariantCulture), int.Parse(sum, CultureInfo.InvariantCulture));
        }
        Measure.WarmUntilSettled(() => EndlessGate.Offer(99, 1), maxSeconds: 10);

        var all = new ConcurrentBag<LevelFigures>();
        var wall = Stopwatch.StartNew();
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = cores }, s =>
        {
            int seed = 1000 + 7919 * s;
            int money = CampaignWallet;
            IReadOnlyDictionary<string, int> kept = new Dictionary<string, int>();
            for (int k = 1; k <= levels; k++)
            {
                if (k == windfall.Level) money += windfall.Money;
                var f = Play(seed, k, money, kept);
                all.Add(f);
                if (f.Carried is { } c)
                {
                    money = c.EndMoney;
                    kept = c.Kept;
                }
            }
            Console.WriteLine($"seed {seed}: {levels} levels done at {wall.Elapsed.TotalSeconds:0} s");
        });
        double wallSeconds = wall.Elapsed.TotalSeconds;
        var list = all.OrderBy(f => f.Seed).ThenBy(f => f.Level).ToList();

        Console.WriteLine($"{list.Count} levels ({seeds} seeds x {levels}) on {cores} cores in {wallSeconds:0} wall s");
        Console.WriteLine();
        Console.WriteLine("tier  levels  offered  in band  1st/2nd roll  rejected  win s min / median / p95   spare med  idle s med / max  generate ms med  proof s med / p95");
        foreach (var tier in list.GroupBy(f => f.Tier).OrderBy(g => g.Key))
        {
            var t = tier.ToList();
            var won = t.Where(f => f.Offered).Select(f => (double)f.WinSeconds).OrderBy(x => x).ToList();
            int rolls = t.Sum(f => f.Rejections + (f.Offered ? 1 : 0));
            double rejectRate = rolls > 0 ? t.Sum(f => f.Rejections) / (double)rolls : 0;
            double early = t.Count(f => f.InBand && f.AcceptedRoll <= 1) / (double)t.Count;
            var gen = t.Select(f => f.GenerateSeconds * 1000).OrderBy(x => x).ToList();
            var proof = t.Select(f => f.ProofSeconds).OrderBy(x => x).ToList();
            var idle = t.Select(f => (double)f.IdleSeconds).OrderBy(x => x).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{tier.Key,4}  {t.Count,6}  {t.Count(f => f.Offered),7}  {t.Count(f => f.InBand),7}  {early * 100,11:0.0} %  {rejectRate * 100,6:0.0} %  {Min(won),7:0} / {Pct(won, 0.5),6:0} / {Pct(won, 0.95),5:0}   {Pct(t.Select(f => (double)f.Spare * 100).OrderBy(x => x).ToList(), 0.5),7:0} %  {Pct(idle, 0.5),9:0.0} / {Max(idle),5:0.0}  {Pct(gen, 0.5),15:0.0}  {Pct(proof, 0.5),9:0.00} / {Pct(proof, 0.95),5:0.00}"));
        }
        Console.WriteLine();
        Console.WriteLine("played again from the wallet the chain carries in (a player who kept the campaign's money):");
        foreach (var tier in list.GroupBy(f => f.Tier).OrderBy(g => g.Key))
        {
            var w = tier.Select(f => (double)CarriedWin.GetValueOrDefault((f.Seed, f.Level), float.NaN)).Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList();
            var b = EndlessTier.For(tier.First().Level);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"tier {tier.Key}: won {w.Count} of {tier.Count()}, win s min / median / p95 {Min(w):0} / {Pct(w, 0.5):0} / {Pct(w, 0.95):0}, in band {w.Count(x => b.InBand((float)x)) * 100.0 / Math.Max(1, tier.Count()):0} %"));
        }
        Console.WriteLine();
        Console.WriteLine("the wallet at each level's start along the chains, against what the level sells and the model:");
        Console.WriteLine("tier  wallet min / median / max   wallet / sales p10 / median / p90   expected median   earned / model median   spent / sales median");
        foreach (var tier in list.Where(f => f.Carried is not null).GroupBy(f => f.Tier).OrderBy(g => g.Key))
        {
            var t = tier.ToList();
            var start = t.Select(f => (double)f.StartMoney).OrderBy(x => x).ToList();
            var share = t.Select(f => f.StartMoney / (double)Math.Max(1, f.Carried!.Level.Sales)).OrderBy(x => x).ToList();
            var expected = t.Select(f => (double)f.Carried!.Level.ExpectedWallet).OrderBy(x => x).ToList();
            var earned = t.Select(f => f.Carried!.Earned / (double)Math.Max(1, f.Carried.Level.Income)).OrderBy(x => x).ToList();
            var spent = t.Select(f => f.Carried!.Spent / (double)Math.Max(1, f.Carried.Level.Sales)).OrderBy(x => x).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{tier.Key,4}  {Min(start),6:0} / {Pct(start, 0.5),6:0} / {Max(start),6:0}   {Pct(share, 0.1) * 100,12:0} % / {Pct(share, 0.5) * 100,4:0} % / {Pct(share, 0.9) * 100,4:0} %   {Pct(expected, 0.5),15:0}   {Pct(earned, 0.5),21:0.00}   {Pct(spent, 0.5),20:0.00}"));
        }
        var lastTen = list.Where(f => f.Level > levels - 10).Select(f => (double)f.StartMoney).OrderBy(x => x).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wallet at the start of the last ten levels (k {Math.Max(1, levels - 9)}-{levels}): min {Min(lastTen):0}, median {Pct(lastTen, 0.5):0}, max {Max(lastTen):0}"));
        var perLevel = list.Select(f => f.GenerateSeconds + f.ProofSeconds).OrderBy(x => x).ToList();
        int repeated = list.GroupBy(f => f.Seed).Sum(g => g.Where(f => f.Level <= 50).Count() - g.Where(f => f.Level <= 50).Select(f => f.Layout).Distinct().Count());
        Console.WriteLine();
        foreach (var r in list.Where(f => !f.InBand).Take(12))
            Console.WriteLine($"seed {r.Seed} level {r.Level}: {(r.Offered ? $"offered out of band at {r.WinSeconds:0} s" : "not offered")}; refusals: {string.Join(" | ", r.Refusals.Take(3))}");
        WritePlots(plot, list);
        if (csv != null) WriteCsv(csv, list);
        Console.WriteLine();
        Console.WriteLine("win time against level: " + plot);
        Console.WriteLine("wallet at each level's start: " + WalletPlot(plot));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"endless: {list.Count(f => f.Offered)} of {list.Count} offered, {list.Count(f => f.InBand && f.AcceptedRoll <= 1) * 100.0 / list.Count:0.0} % in band at roll 1 or 2, "
            + $"rejections {list.Sum(f => f.Rejections)}, generate+prove median {Pct(perLevel, 0.5):0.00} s a level (p95 {Pct(perLevel, 0.95):0.00} s) on {cores} cores, repeated layouts {repeated}"));
    }

    private static readonly ConcurrentDictionary<(int, int), float> CarriedWin = new();

    // The gate proves from an empty wallet, as the game's does; the accepted level is then played again
    // from the wallet the chain carries in, for the wallet at each level's start and a carried-in win time.
    private static LevelFigures Play(int seed, int level, int money, IReadOnlyDictionary<string, int> kept)
    {
        var start = new ProofStart();
        double generate = 0, prove = 0;
        var refusals = new List<string>();
        var result = EndlessGate.Offer(seed, level,
            roll =>
            {
                var sw = Stopwatch.StartNew();
                var g = EndlessGenerator.Generate(seed, level, roll);
                generate += sw.Elapsed.TotalSeconds;
                return g;
            },
            g =>
            {
                var sw = Stopwatch.StartNew();
                var p = EndlessProof.Prove(g, start);
                prove += sw.Elapsed.TotalSeconds;
                if (!p.Passed) refusals.Add($"roll {g.Roll}: {p.Refusal}");
                return p;
            });
        var a = result.Accepted;
        var carried = a is null ? null : EndlessProof.Prove(a.Level, new ProofStart { Money = money, Saved = kept });
        CarriedWin[(seed, level)] = carried is { Won: true } ? carried.Seconds : float.NaN;
        var first = EndlessGenerator.Generate(seed, level);
        return new LevelFigures(seed, level, EndlessTier.For(level).Number, a is not null, a?.Passed ?? false, a?.Level.Roll ?? -1, result.Rejections,
            a?.Seconds ?? 0, a?.Level.Spare ?? 0, a?.IdleSeconds ?? 0, money, generate, prove, first.Layout, refusals, carried);
    }

    // One line a level for a closer look at the money: what the roads pay on paper, what the chain's play
    // took in and paid out, how long its toll ran, and what the model expected.
    private static void WriteCsv(string path, List<LevelFigures> list)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("seed,level,tier,roll,startMoney,endMoney,earned,spent,tollSeconds,winCarried,winEmpty,roadPay,income,expected,sales,prices,systems");
        foreach (var f in list.Where(f => f.Carried is not null))
        {
            var c = f.Carried!;
            var g = c.Level;
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{f.Seed},{f.Level},{f.Tier},{g.Roll},{c.StartMoney},{c.EndMoney},{c.Earned},{c.Spent},{c.TollSeconds:0.0},{(c.Won ? c.Seconds : -1):0.0},{f.WinSeconds:0.0},{g.RoadPay},{g.Income},{g.ExpectedWallet},{g.Sales},{string.Join(' ', g.Prices.Select(p => $"{p.Name.Replace(' ', '_')}={p.Cost}"))},{string.Join(' ', g.Systems.Select(x => x.Replace(' ', '_')))}"));
        }
    }

    private static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * (sorted.Count - 1) + 0.5))];
    private static double Min(List<double> sorted) => sorted.Count == 0 ? double.NaN : sorted[0];
    private static double Max(List<double> sorted) => sorted.Count == 0 ? double.NaN : sorted[^1];

    private static string WalletPlot(string plot) => Path.Combine(Path.GetDirectoryName(plot)!, Path.GetFileNameWithoutExtension(plot) + "-wallet.png");

    private static void WritePlots(string path, List<LevelFigures> list)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var win = new ScottPlot.Plot();
        var offered = list.Where(f => f.Offered).ToList();
        var dots = win.Add.ScatterPoints(offered.Select(f => (double)f.Level).ToArray(), offered.Select(f => (double)f.WinSeconds).ToArray());
        dots.MarkerSize = 5;
        foreach (var tier in new[] { 1, 5, 6, 15, 16, 50 }.Select(EndlessTier.For).Distinct())
        {
            int from = tier.Number switch { 1 => 1, 2 => 6, _ => 16 }, to = tier.Number switch { 1 => 5, 2 => 15, _ => 50 };
            foreach (var y in new[] { tier.MinSeconds, tier.MaxSeconds })
            {
                var band = win.Add.Line(from - 0.4, y, to + 0.4, y);
                band.LineWidth = 1;
                band.LinePattern = ScottPlot.LinePattern.Dashed;
            }
        }
        win.Title("Endless levels: autoplay win time against the level number (dashed: each tier's band)");
        win.XLabel("endless level k");
        win.YLabel("simulated seconds to the win");
        win.SavePng(path, 1200, 700);

        var wallet = new ScottPlot.Plot();
        foreach (var seed in list.GroupBy(f => f.Seed))
        {
            var line = wallet.Add.Scatter(seed.Select(f => (double)f.Level).ToArray(), seed.Select(f => (double)f.StartMoney).ToArray());
            line.MarkerSize = 0;
            line.LineWidth = 1;
        }
        // The wallet the prices expect a player to bring, a level's median over the seeds, dashed.
        var expected = list.Where(f => f.Carried is not null).GroupBy(f => f.Level).OrderBy(g => g.Key)
            .Select(g => (K: (double)g.Key, E: Pct(g.Select(f => (double)f.Carried!.Level.ExpectedWallet).OrderBy(x => x).ToList(), 0.5))).ToList();
        if (expected.Count > 0)
        {
            var model = wallet.Add.Scatter(expected.Select(e => e.K).ToArray(), expected.Select(e => e.E).ToArray());
            model.MarkerSize = 0;
            model.LineWidth = 3;
            model.LinePattern = ScottPlot.LinePattern.Dashed;
            model.Color = ScottPlot.Colors.Black;
            model.LegendText = "the wallet the prices expect (median)";
        }
        wallet.Title("Endless levels: the wallet at each level's start (one line a seed, from the campaign's 5,200; dashed: what the prices expect)");
        wallet.XLabel("endless level k");
        wallet.YLabel("money");
        wallet.SavePng(WalletPlot(path), 1200, 700);
    }
}
