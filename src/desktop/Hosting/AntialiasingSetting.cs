using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The player's antialiasing choice, kept in the store so a choice made once on the command line
/// holds for later runs, and the decision it makes for a given GL renderer. Main thread.
/// </summary>
public static class AntialiasingSetting
{
    /// <summary>The store key; the value is an <see cref="Antialiasing"/> as an int.</summary>
    public const string Key = "settings.antialiasing";

    /// <summary>The choice in force: the command line's, which is then remembered, else the stored one, else Auto.</summary>
    public static Antialiasing Resolve(Antialiasing? given, IPreferencesStore store, GameLog log)
    {
        if (given is { } choice)
        {
            if (choice == Antialiasing.Auto) store.DeleteKey(Key);
            else store.SetInt(Key, (int)choice);
            return choice;
        }
        int stored = store.GetInt(Key, (int)Antialiasing.Auto);
        if (Enum.IsDefined((Antialiasing)stored)) return (Antialiasing)stored;
        log.Warning($"The stored setting {Key} is {stored}, which is none of 0 (auto), 1 (on), 2 (off) or 3 (smooth); using auto.");
        return Antialiasing.Auto;
    }

    /// <summary>Whether to multisample: as chosen, or under Auto unless <paramref name="renderer"/> is a software one.</summary>
    public static bool Multisample(Antialiasing choice, string? renderer) => choice switch
    {
        Antialiasing.On => true,
        Antialiasing.Off or Antialiasing.Smooth => false,
        _ => !GlInfo.IsSoftware(renderer),
    };

    /// <summary>Whether the scene's edges are filtered instead: as chosen, or under Auto on a software renderer.</summary>
    public static bool SmoothEdges(Antialiasing choice, string? renderer) => choice switch
    {
        Antialiasing.Smooth => true,
        Antialiasing.Auto => GlInfo.IsSoftware(renderer),
        _ => false,
    };

    /// <summary>Whether the filter comes and goes with the frames' room for it: only when Auto chose it.</summary>
    public static bool Adapts(Antialiasing choice, string? renderer) => choice == Antialiasing.Auto && GlInfo.IsSoftware(renderer);
}
