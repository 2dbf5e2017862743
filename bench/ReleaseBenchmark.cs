using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;

namespace Roadsmith.Bench;

/// <summary>
/// What each way of shipping the game costs a player: the size of a release tarball packed and
/// unpacked, the time from starting the program to its first frame in a window (median of several
/// starts, the game's first-frame stamp less the spawn time, as --bench-render takes it), the most
/// memory it held and its wall time per frame over 10 s of autoplay in the level (drawing included),
/// and its wall time per game frame playing level 3 by autoplay headless to its win; and where the
/// start-up's time goes, step by step, from the steps the game notes before its first frame. Takes the tarballs tools/release.sh makes;
/// the built roadsmith.dll under dotnet (dotnet build -c Release src/desktop) is measured beside them.
/// Needs a display, or Xvfb to start one.
/// </summary>
public sealed class ReleaseBenchmark : IBenchmark
{
    private const int Starts = 7;
    private const int PlayFrames = 600;

    public string Name => "release";

    public void Run(string[] args)
    {
        var tarballs = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        if (tarballs.Count == 0)
        {
            Console.Error.WriteLine("release: name the tarballs to measure (bash tools/release.sh, and with --ready-to-run)");
            return;
        }
        string root = Path.Combine(Path.GetTempPath(), "roadsmith-release-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        using var display = Display.Ensure();
        var figures = new List<string>();
        try
        {
            string dll = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../src/desktop/bin/Release/net10.0/roadsmith.dll"));
            if (File.Exists(dll)) figures.Add(Measure("built dll under dotnet", ["dotnet", "exec", dll], null, Path.GetDirectoryName(dll)!, root));
            foreach (var tarball in tarballs)
            {
                string name = Path.GetFileName(tarball).Replace(".tar.gz", "", StringComparison.Ordinal);
                string into = Path.Combine(root, name);
                Unpack(tarball, into);
                string folder = Directory.GetDirectories(into).Single();
                figures.Add(Measure(name, [Path.Combine(folder, "roadsmith")], tarball, folder, root));
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine("release: " + string.Join(", ", figures));
    }

    private static string Measure(string name, string[] command, string? tarball, string folder, string root)
    {
        double packed = tarball is null ? double.NaN : new FileInfo(tarball).Length / 1048576.0;
        double unpacked = FolderBytes(folder) / 1048576.0;
        // The first start of a program fills the disk cache; the figures are those of later starts.
        FirstFrame(command, root);
        var runs = Enumerable.Range(0, Starts).Select(_ => FirstFrame(command, root)).ToList();
        var firsts = runs.Select(r => r.First).Order().ToArray();
        double first = firsts[Starts / 2];
        PrintSteps(name, runs.Select(r => r.Steps).ToList());
        var (peakBytes, frameMs) = Play(command, root);
        double peak = peakBytes / 1048576.0;
        double headless = Headless(command, root);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{name}: {(double.IsNaN(packed) ? "-" : packed.ToString("0.0", inv) + " MiB")} packed, {unpacked.ToString("0.0", inv)} MiB unpacked"
            + $" (the folder it runs from); first frame {first.ToString("0", inv)} ms (median of {Starts}, {firsts[0].ToString("0", inv)} to {firsts[^1].ToString("0", inv)});"
            + $" at most {peak.ToString("0", inv)} MiB resident and {frameMs.ToString("0.00", inv)} ms a frame over {PlayFrames / 60} s of autoplay in the level;"
            + $" {headless.ToString("0.0", inv)} us a frame playing level {HeadlessLevel} headless to its win");
        // Told apart by what they hold, so packages named as earlier builds named them read right too.
        string label = tarball is null ? "dll" : File.Exists(Path.Combine(folder, "bin", "libcoreclr.so")) ? "self-contained" : "aot";
        return $"{label} {first.ToString("0", inv)} ms first frame {peak.ToString("0", inv)} MiB peak {unpacked.ToString("0", inv)} MiB {frameMs.ToString("0.00", inv)} ms/frame {headless.ToString("0.0", inv)} us/headless frame";
    }

    // One start to the first frame: the stamp less the spawn time, and each start-up step the game
    // noted ("startup: STEP START END THREAD"), in ms from the spawn.
    private static (double First, List<StartupStep> Steps) FirstFrame(string[] command, string root)
    {
        string data = Path.Combine(root, "first-frame-data");
        var psi = Start(command, ["--frames", "1", "--mute", "--data-dir", data]);
        psi.Environment["ROADSMITH_FIRST_FRAME_STAMP"] = "1";
        double spawned = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        using var p = Process.Start(psi)!;
        double stamp = double.NaN;
        var steps = new List<StartupStep>();
        var inv = CultureInfo.InvariantCulture;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("first-frame: ", StringComparison.Ordinal))
                stamp = double.Parse(line.AsSpan("first-frame: ".Length), inv);
            else if (line.StartsWith("startup: ", StringComparison.Ordinal) && line.Split(' ') is [_, var step, var start, var end, var thread])
                steps.Add(new StartupStep(step, double.Parse(start, inv) - spawned, double.Parse(end, inv) - spawned, thread == "worker"));
        }
        p.WaitForExit();
        if (double.IsNaN(stamp)) throw new InvalidOperationException($"{command[^1]} printed no first-frame stamp (exit {p.ExitCode}): {p.StandardError.ReadToEnd().Trim()}");
        // Before the program's entry: the host, the runtime's start and loading the entry's assembly.
        if (steps.Count > 0) steps.Insert(0, new StartupStep("runtime", 0, steps.Where(s => !s.Worker).Select(s => s.Start).DefaultIfEmpty(0).Min(), false));
        return (stamp - spawned, steps);
    }

    private sealed record StartupStep(string Name, double Start, double End, bool Worker);

    // Each step's median over the starts: main-thread steps by how long they took, workers' by when
    // they began and ended (they overlap the main thread's).
    private static void PrintSteps(string name, List<List<StartupStep>> starts)
    {
        var inv = CultureInfo.InvariantCulture;
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
        }
        var order = starts.SelectMany(s => s).Select(s => (s.Name, s.Worker)).Distinct().ToList();
        var main = order.Where(o => !o.Worker).Select(o =>
            $"{o.Name} {Median(starts.SelectMany(s => s).Where(s => s.Name == o.Name && !s.Worker).Select(s => s.End - s.Start)).ToString("0.0", inv)}");
        var workers = order.Where(o => o.Worker).Select(o =>
        {
            var all = starts.SelectMany(s => s).Where(s => s.Name == o.Name && s.Worker).ToList();
            return $"{o.Name} {Median(all.Select(s => s.Start)).ToString("0", inv)}-{Median(all.Select(s => s.End)).ToString("0", inv)}";
        });
        Console.WriteLine($"{name}: start-up steps, median ms: main thread {string.Join(", ", main)}; workers (from the spawn) {string.Join(", ", workers)}");
    }

    // The kernel's high-water mark of the process's resident memory, read until it exits, and the
    // wall time per frame from the first frame's stamp to the exit.
    private static (long Peak, double FrameMs) Play(string[] command, string root)
    {
        string data = Path.Combine(root, "play-data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var psi = Start(command, ["--scene", "level", "--autoplay", "--frames", PlayFrames.ToString(CultureInfo.InvariantCulture), "--mute", "--seed", "1", "--data-dir", data]);
        psi.Environment["ROADSMITH_FIRST_FRAME_STAMP"] = "1";
        using var p = Process.Start(psi)!;
        double first = double.NaN;
        var drain = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("first-frame: ", StringComparison.Ordinal))
                    first = double.Parse(line.AsSpan("first-frame: ".Length), CultureInfo.InvariantCulture);
        });
        var errors = p.StandardError.ReadToEndAsync();
        long peak = 0;
        string status = $"/proc/{p.Id}/status";
        while (!p.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024);
            }
            catch (IOException) { }
            Thread.Sleep(20);
        }
        p.WaitForExit();
        double end = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        drain.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{command[^1]} failed to play (exit {p.ExitCode}): {errors.Result.Trim()}");
        return (peak, (end - first) / (PlayFrames - 1));
    }

    private const int HeadlessLevel = 3;

    // Game frames only, no drawing: the code's own speed once it has warmed up.
    private static double Headless(string[] command, string root)
    {
        string data = Path.Combine(root, "headless-data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var psi = Start(command, ["--headless", "--autoplay", "--until-win", "--level", HeadlessLevel.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data]);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double ms = watch.Elapsed.TotalMilliseconds;
        var won = System.Text.RegularExpressions.Regex.Match(output, @"won in ([0-9.]+) simulated seconds");
        if (p.ExitCode != 0 || !won.Success) throw new InvalidOperationException($"{command[^1]} did not win level {HeadlessLevel} headless (exit {p.ExitCode}): {p.StandardError.ReadToEnd().Trim()}");
        double frames = double.Parse(won.Groups[1].Value, CultureInfo.InvariantCulture) * 60;
        return ms * 1000 / frames;
    }

    private static ProcessStartInfo Start(string[] command, string[] args)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1).Concat(args)) psi.ArgumentList.Add(a);
        return psi;
    }

    private static void Unpack(string tarball, string into)
    {
        if (Directory.Exists(into)) Directory.Delete(into, recursive: true);
        Directory.CreateDirectory(into);
        using var file = File.OpenRead(tarball);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        TarFile.ExtractToDirectory(gzip, into, overwriteFiles: true);
    }

    private static long FolderBytes(string folder) =>
        new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);

    /// <summary>A display for the runs: the one set, else an Xvfb of our own for as long as it is needed.</summary>
    private sealed class Display : IDisposable
    {
        private readonly Process? _server;

        private Display(Process? server) => _server = server;

        public static Display Ensure()
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new Display(null);
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            string number = server.StandardOutput.ReadLine()?.Trim() ?? throw new InvalidOperationException("Xvfb did not start");
            Environment.SetEnvironmentVariable("DISPLAY", ":" + number);
            return new Display(server);
        }

        public void Dispose()
        {
            if (_server is null) return;
            Environment.SetEnvironmentVariable("DISPLAY", null);
            try { _server.Kill(); } catch (InvalidOperationException) { }
            _server.WaitForExit();
            _server.Dispose();
        }
    }
}
