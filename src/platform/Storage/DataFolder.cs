namespace Roadsmith.Platform.Storage;

/// <summary>
/// Picks the folder for saved progress: <c>--data-dir</c>, then <c>ROADSMITH_DATA_DIR</c>, then
/// <c>$XDG_DATA_HOME/roadsmith</c>, then <c>~/.local/share/roadsmith</c>. The folder is created if missing.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "ROADSMITH_DATA_DIR";
    private const string AppFolder = "roadsmith";

    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, reading environment variables through <paramref name="env"/>.</summary>
    public static string Resolve(string? overrideDir, Func<string, string?> env) =>
        Resolve(overrideDir, env, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? overrideDir, Func<string, string?> env, Func<string> home)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(home);
        var folder = Choose(overrideDir, env, home);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Choose(string? overrideDir, Func<string, string?> env, Func<string> home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored, not resolved.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolder);

        var homeDir = home();
        if (string.IsNullOrEmpty(homeDir))
            throw new InvalidOperationException($"No home folder is known; pass --data-dir or set {EnvironmentVariable}.");
        return Path.Combine(homeDir, ".local", "share", AppFolder);
    }
}
