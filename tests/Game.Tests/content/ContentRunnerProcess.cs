using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Roadsmith.ContentRunner;

namespace Roadsmith.Game.Tests.Content;

/// <summary>
/// The content runner as a child process that plays cases one after another, each under a cap: a case
/// that takes longer than <see cref="TimeCap"/> is killed with its process, one that needs more than the
/// process's heap limit ends it; either way the case fails with what happened, and the next case gets a
/// fresh process. So a case that runs away costs its cap, not the test run.
/// </summary>
internal sealed class ContentRunnerProcess : IDisposable
{
    /// <summary>The heap the runner may take: a level loads and plays in a tenth of it.</summary>
    public const long HeapCap = 1L << 30;

    private Process? _process;

    public ContentRunnerProcess(TimeSpan timeCap) => TimeCap = timeCap;

    public TimeSpan TimeCap { get; }

    /// <summary>Processes started so far: more than one means a case was killed or ended its runner.</summary>
    public int Started { get; private set; }

    private static string RunnerPath()
    {
        var path = typeof(ContentRunnerProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "ContentRunnerPath").Value;
        Assert.True(File.Exists(path), $"The content runner was not built at {path}.");
        return path!;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>Plays one case; the outcome, or null with <paramref name="failure"/> saying how the case ran away.</summary>
    public ContentOutcome? Run(ContentCase c, out string? failure)
    {
        failure = null;
        var process = _process ??= Start();
        process.StandardInput.WriteLine(JsonSerializer.Serialize(c));
        process.StandardInput.Flush();
        var answer = process.StandardOutput.ReadLineAsync();
        if (!answer.Wait(TimeCap))
        {
            failure = $"still running after {TimeCap.TotalSeconds:0} s (killed)";
            Stop();
            return null;
        }
        if (answer.Result is not { } line)
        {
            process.WaitForExit();
            string errors = process.StandardError.ReadToEnd();
            failure = $"the runner ended with exit code {process.ExitCode}: {Last(errors)}";
            Stop();
            return null;
        }
        return JsonSerializer.Deserialize<ContentOutcome>(line);
    }

    private static string Last(string errors)
    {
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.FirstOrDefault(l => l.Contains("OutOfMemory", StringComparison.Ordinal)) ?? lines.FirstOrDefault() ?? "nothing on its error stream";
    }

    private Process Start()
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(RunnerPath());
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + HeapCap.ToString("X", System.Globalization.CultureInfo.InvariantCulture);
        var process = Process.Start(start)!;
        Started++;
        var ready = process.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result != "ready")
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"The content runner did not start: {process.StandardError.ReadToEnd()}");
        }
        return process;
    }

    private void Stop()
    {
        if (_process is null) return;
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _process = null;
    }

    public void Dispose()
    {
        if (_process is { HasExited: false } p)
        {
            p.StandardInput.Close();
            if (!p.WaitForExit(TimeSpan.FromSeconds(5))) p.Kill(entireProcessTree: true);
        }
        _process?.Dispose();
        _process = null;
    }
}
