using System.Diagnostics;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>
/// The built game in a window on an Xvfb of its own, driven as a person would with real X events from
/// xdotool. Xvfb has no window manager, so nothing gets keyboard focus by itself: the window is given
/// it once it shows, before any key is sent (mouse events reach a window regardless). What the game
/// shows is read back through its own F12 pictures, what it keeps through its store after it exits.
/// </summary>
public sealed partial class DrivenGame : IDisposable
{
    private readonly XServer _server;
    private readonly Process _game;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();

    public static string? Xdotool { get; } = FindOnPath("xdotool");

    /// <summary>Why the game cannot be driven here, or null when it can.</summary>
    public static string? NoDriveReason =>
        GameProcess.Xvfb is null ? "no Xvfb on this machine (install xvfb)"
        : Xdotool is null ? "no xdotool on this machine (install xdotool)"
        : null;

    /// <summary>The data folder the game keeps its progress and pictures in.</summary>
    public string DataFolder { get; }

    /// <summary>The game's window on its display.</summary>
    public string Window { get; }

    /// <summary>Everything the game printed so far, one entry a line, standard output and errors together.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    private DrivenGame(XServer server, Process game, string dataFolder)
    {
        _server = server;
        _game = game;
        DataFolder = dataFolder;
        Window = "";
        game.OutputDataReceived += (_, e) => Add(e.Data);
        game.ErrorDataReceived += (_, e) =>
        {
            Add(e.Data);
            if (e.Data is not null) lock (_lines) _errors.Add(e.Data);
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // The window may show before the first frame; keys sent before the loop runs would land together.
        WaitForLine(l => l.StartsWith("first-frame:", StringComparison.Ordinal), TimeSpan.FromSeconds(60), "the first frame");
        Window = Xdo(["search", "--sync", "--onlyvisible", "--name", "^Roadsmith$"]).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Focus();
        // A moment for the scene's fade-in and the first slow frames of the software renderer.
        Wait(1.0);
    }

    /// <summary>Starts the game with <paramref name="args"/> on a data folder of its own inside <paramref name="temp"/> (prepared by <paramref name="prepare"/>).</summary>
    public static DrivenGame Start(TempFolder temp, IEnumerable<string> args, Action<string>? prepare = null)
    {
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        prepare?.Invoke(data);
        var server = XServer.Start();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = server.Display;
        psi.Environment.Remove("XAUTHORITY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("ROADSMITH_DATA_DIR");
        psi.Environment["ROADSMITH_FIRST_FRAME_STAMP"] = "1";
        foreach (var a in (string[])["exec", GameProcess.Assembly, "--data-dir", data, "--seed", "1", .. args]) psi.ArgumentList.Add(a);
        try
        {
            var game = Process.Start(psi)!;
            game.StandardInput.Close();
            return new DrivenGame(server, game, data);
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A copy of the game's content folder in <paramref name="temp"/>, to play with --content; <paramref name="edit"/>
    /// changes its files first (given the copy's folder).
    /// </summary>
    public static string CopyContent(TempFolder temp, Action<string>? edit = null)
    {
        string from = Path.Combine(Path.GetDirectoryName(GameProcess.Assembly)!, "content"), to = temp.File("content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        edit?.Invoke(to);
        return to;
    }

    /// <summary>Replaces <paramref name="text"/> in a file of a content copy; fails when it is not there, so a changed level does not pass unnoticed.</summary>
    public static void Edit(string content, string file, string text, string with)
    {
        string path = Path.Combine(content, file), all = File.ReadAllText(path);
        if (!all.Contains(text, StringComparison.Ordinal)) throw new InvalidOperationException($"{file} no longer holds: {text}");
        File.WriteAllText(path, all.Replace(text, with, StringComparison.Ordinal));
    }

    /// <summary>Gives the game's window the keyboard focus, as a window manager would on a click.</summary>
    public void Focus() => Xdo(["windowfocus", "--sync", Window]);

    /// <summary>Takes the keyboard focus away to the screen's root window, as clicking another program would.</summary>
    public void Unfocus()
    {
        string root = Xdo(["search", "--maxdepth", "0", "--name", ""]).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Xdo(["windowfocus", "--sync", root]);
    }

    /// <summary>Taps keys in turn (xdotool names: Escape, F12, Tab, shift+Tab, space, Return).</summary>
    public void Key(params string[] keys) => Xdo(["key", "--delay", "120", .. keys]);

    public void KeyDown(string key) => Xdo(["keydown", key]);

    public void KeyUp(string key) => Xdo(["keyup", key]);

    /// <summary>Holds <paramref name="key"/> down for <paramref name="seconds"/>.</summary>
    public void Hold(string key, double seconds)
    {
        KeyDown(key);
        Wait(seconds);
        KeyUp(key);
    }

    /// <summary>
    /// A click of the left button at a window pixel, held as briefly as a quick finger does (xdotool's own
    /// click lets go within the same millisecond, which no poll of the window can tell from no click).
    /// </summary>
    public void Click(float x, float y)
    {
        MoveMouse(x, y);
        Wait(0.1);
        Xdo(["mousedown", "1"]);
        Wait(0.06);
        Xdo(["mouseup", "1"]);
    }

    public void MoveMouse(float x, float y) => Xdo(["mousemove", "--window", Window, ((int)x).ToString(), ((int)y).ToString()]);

    /// <summary>Presses the left button at <paramref name="from"/> and moves in a few steps to <paramref name="to"/>, still holding.</summary>
    public void DragTo((float X, float Y) from, (float X, float Y) to)
    {
        MoveMouse(from.X, from.Y);
        Wait(0.1);
        Xdo(["mousedown", "1"]);
        for (int i = 1; i <= 5; i++)
        {
            Wait(0.05);
            MoveMouse(from.X + (to.X - from.X) * i / 5, from.Y + (to.Y - from.Y) * i / 5);
        }
    }

    /// <summary>Lets go of the left button.</summary>
    public void Release() => Xdo(["mouseup", "1"]);

    /// <summary>Moves the window's top-left corner to a screen pixel, as a person dragging its title bar would.</summary>
    public void MoveTo(int x, int y) => Xdo(["windowmove", "--sync", Window, x.ToString(), y.ToString()]);

    /// <summary>Where the window's top-left corner stands on the screen.</summary>
    public (int X, int Y) Position()
    {
        var shell = Xdo(["getwindowgeometry", "--shell", Window]).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int Value(string name) => int.Parse(shell.Single(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..]);
        return (Value("X"), Value("Y"));
    }

    /// <summary>Resizes the window as a person dragging its corner would.</summary>
    public void Resize(int width, int height) => Xdo(["windowsize", "--sync", Window, width.ToString(), height.ToString()]);

    public static void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>Presses F12 and reads back the picture it saved: what the window showed.</summary>
    public ImageResult Shot()
    {
        int before = ShotCount();
        Key("F12");
        string line = WaitForLine(l => ShotLine().IsMatch(l), TimeSpan.FromSeconds(20), "a screenshot", skip: before);
        string path = ShotLine().Match(line).Groups[1].Value;
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>
    /// Waits until the picture stops changing (a camera's flight in, a fade), up to <paramref name="seconds"/>;
    /// the last picture taken.
    /// </summary>
    public ImageResult Settled(double seconds = 12)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var last = Shot();
        while (DateTime.UtcNow < until)
        {
            Wait(0.4);
            var next = Shot();
            if (Picture.Difference(last, next) < 0.1f) return next;
            last = next;
        }
        return last;
    }

    private int ShotCount()
    {
        lock (_lines) return _lines.Count(l => ShotLine().IsMatch(l));
    }

    /// <summary>Whether the game is still running.</summary>
    public bool Running => !_game.HasExited;

    /// <summary>Waits for the game to end by itself; its exit code, or null when it did not within <paramref name="seconds"/>.</summary>
    public int? WaitForExit(double seconds) => _game.WaitForExit(TimeSpan.FromSeconds(seconds)) ? _game.ExitCode : null;

    /// <summary>Ends the game as SIGTERM does (it saves and closes), then opens its store.</summary>
    public PreferencesStore Quit()
    {
        if (!_game.HasExited)
        {
            Process.Start("kill", ["-TERM", _game.Id.ToString()])!.WaitForExit();
            if (!_game.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException("the game did not end on SIGTERM");
        }
        _game.WaitForExit();
        return PreferencesStore.Open(DataFolder, new GameLog());
    }

    /// <summary>What the game wrote to its standard error, for failure messages.</summary>
    public string Errors
    {
        get { lock (_lines) return string.Join('\n', _errors); }
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>Waits for a line that <paramref name="match"/> takes, past the first <paramref name="skip"/> such lines.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout, string what, int skip = 0)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            while (true)
            {
                var found = _lines.Where(match).Skip(skip).FirstOrDefault();
                if (found is not null) return found;
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _game.HasExited)
                    throw new TimeoutException($"no {what} from the game; it printed:\n{string.Join('\n', _lines)}");
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
            }
        }
    }

    private string Xdo(string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = _server.Display;
        psi.Environment.Remove("XAUTHORITY");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not return");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        try
        {
            if (!_game.HasExited) _game.Kill(entireProcessTree: true);
            _game.WaitForExit(10000);
        }
        catch (InvalidOperationException) { }
        _game.Dispose();
        _server.Dispose();
    }

    [GeneratedRegex(@"Screenshot saved to (\S+\.png)")]
    private static partial Regex ShotLine();

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
