using System.Diagnostics;
using System.Reflection;

namespace Roadsmith.Window.Tests;

/// <summary>Runs the built game (roadsmith.dll) as a child process, on an Xvfb of its own when this machine has no display.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string Assembly { get; } = typeof(GameProcess).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopAssemblyPath").Value!;

    /// <summary>
    /// Names a packed game to test instead of the built one (the program in a release's bin/, e.g. the
    /// ahead-of-time compiled one); unset, the tests run the built roadsmith.dll with dotnet.
    /// </summary>
    public const string ProgramVariable = "ROADSMITH_TEST_PROGRAM";

    private static readonly string? Program = Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } p ? Path.GetFullPath(p) : null;

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? Xvfb { get; } = FindOnPath("Xvfb");

    /// <summary>Why a window cannot be opened here, or null when it can.</summary>
    public static string? NoWindowReason =>
        HasDisplay || Xvfb != null ? null : "no display and no Xvfb on this machine (install xvfb)";

    /// <summary>
    /// Runs the game with <paramref name="args"/>; for a <paramref name="window"/> with no display set, on an Xvfb started for this run.
    /// <paramref name="environment"/> sets variables for the child, or removes those given as null.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool window = false, bool hideDisplay = false, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo(Program ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        using var server = window && !HasDisplay && !hideDisplay ? XServer.Start() : null;
        if (server is not null)
        {
            psi.Environment["DISPLAY"] = server.Display;
            psi.Environment.Remove("XAUTHORITY");
        }
        if (Program is null)
        {
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(Assembly);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (hideDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.Environment.Remove("ROADSMITH_DATA_DIR");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit: {string.Join(' ', psi.ArgumentList)}");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
