using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The player's shadows choice, kept in the store so a choice made once on the command line holds
/// for later runs, and what it means on a given GL renderer. Main thread.
/// </summary>
public static class ShadowSetting
{
    /// <summary>The store key; the value is a <see cref="Shadows"/> as an int.</summary>
    public const string Key = "settings.shadows";

    /// <summary>The choice in force: the command line's, which is then remembered, else the stored one, else Auto.</summary>
    public static Shadows Resolve(Shadows? given, IPreferencesStore store, GameLog log)
    {
        if (given is { } choice)
        {
            if (choice == Shadows.Auto) store.DeleteKey(Key);
            else store.SetInt(Key, (int)choice);
            return choice;
        }
        int stored = store.GetInt(Key, (int)Shadows.Auto);
        if (Enum.IsDefined((Shadows)stored)) return (Shadows)stored;
        log.Warning($"The stored setting {Key} is {stored}, which is none of 0 (auto), 1 (off) or 2 (soft); using auto.");
        return Shadows.Auto;
    }

    /// <summary>Whether the shadow map is drawn at the start: unless the choice is Off.</summary>
    public static bool Mapped(Shadows choice) => choice != Shadows.Off;

    /// <summary>Whether the map comes and goes with the frames' room for it: only when Auto chose it on a software renderer.</summary>
    public static bool Adapts(Shadows choice, string? renderer) => choice == Shadows.Auto && GlInfo.IsSoftware(renderer);
}
