using System.Globalization;

namespace Roadsmith.Platform.Storage;

/// <summary>
/// When the store was last committed: whole seconds since 1970 (UTC), as decimal text under
/// <see cref="Key"/>. Written by the store at every commit once <see cref="PreferencesStore.StampCommits"/> is on.
/// </summary>
public static class StoreStamp
{
    public const string Key = "SavedAt";

    public static string Format(DateTimeOffset time) => Format(time.ToUnixTimeSeconds());

    /// <summary>The stored text of a time given as seconds since 1970.</summary>
    public static string Format(long unixSeconds) => unixSeconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stamp in the store; null when there is none or it is not a number of seconds in the clock's range.</summary>
    public static DateTimeOffset? Read(IPreferencesStore store)
    {
        string text = store.GetString(Key, "");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long seconds)) return null;
        if (seconds < DateTimeOffset.MinValue.ToUnixTimeSeconds() || seconds > DateTimeOffset.MaxValue.ToUnixTimeSeconds()) return null;
        return DateTimeOffset.FromUnixTimeSeconds(seconds);
    }
}
