using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Settings;

/// <summary>
/// The player's own keys, kept in the store under "settings.controls" as the keyboard lines of the
/// controls table ("WalkUp=W WalkUp=Up PreviousRow=Shift+Tab ..."; action and key names as the game
/// spells them); pad buttons always keep their defaults. A rebinding changes one action's first key and
/// is refused when another action already asks for that key. Main thread.
/// </summary>
public static class ControlsSetting
{
    public const string StoreKey = "settings.controls";

    /// <summary>The actions a player may give keys of their own, in the order the Controls page lists them.</summary>
    public static readonly InputAction[] Rebindable =
    [
        InputAction.WalkUp, InputAction.WalkDown, InputAction.WalkLeft, InputAction.WalkRight,
        InputAction.Confirm, InputAction.NextRow, InputAction.Pause, InputAction.Screenshot, InputAction.Fullscreen,
    ];

    /// <summary>Puts the stored keys in force, or the defaults when none are stored; a stored table that cannot be read is set aside with one warning.</summary>
    public static void Load(GameContext context)
    {
        string stored = context.Store.GetString(StoreKey, "");
        if (stored.Length == 0)
        {
            context.Actions.Bindings = InputBindings.Default;
            return;
        }
        var problems = new List<string>();
        var table = Decode(stored, problems);
        if (problems.Count > 0)
        {
            context.Log.Warning($"The stored controls ({StoreKey}) {problems[0]}; the default keys are used.");
            context.Actions.Bindings = InputBindings.Default;
            return;
        }
        context.Actions.Bindings = table;
    }

    /// <summary>
    /// Gives <paramref name="action"/> <paramref name="key"/> in place of its first key and keeps the table;
    /// false, and nothing changes, when another action asks for the key already (<paramref name="taken"/>
    /// names it) or the key is a modifier, which only ever qualifies another (<paramref name="taken"/> None).
    /// </summary>
    public static bool TryRebind(GameContext context, InputAction action, Key key, out InputAction taken)
    {
        taken = InputAction.None;
        if (key is Key.None or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl) return false;
        var table = context.Actions.Bindings;
        foreach (var b in table)
        {
            if (b.Key != key || b.Shift || b.Action == action || SharesKeys(action, b.Action)) continue;
            taken = b.Action;
            return false;
        }
        var next = new List<InputBinding>(table.Count);
        bool replaced = false;
        foreach (var b in table)
        {
            if (!replaced && b.Action == action && b.Key != Key.None && !b.Shift)
            {
                next.Add(b with { Key = key });
                replaced = true;
                continue;
            }
            // The key the action had a second line for already: one line is enough.
            if (replaced && b.Action == action && b.Key == key && !b.Shift) continue;
            next.Add(b);
        }
        if (!replaced) next.Add(InputBinding.OfKey(action, key));
        Apply(context, next);
        return true;
    }

    /// <summary>Back to the keys the game ships with; the store forgets the player's own.</summary>
    public static void Reset(GameContext context)
    {
        context.Store.DeleteKey(StoreKey);
        context.Actions.Bindings = InputBindings.Default;
    }

    /// <summary>The keys that ask for <paramref name="action"/> without Shift, in table order.</summary>
    public static List<Key> KeysOf(IReadOnlyList<InputBinding> table, InputAction action)
    {
        var keys = new List<Key>();
        foreach (var b in table)
            if (b.Action == action && b.Key != Key.None && !b.Shift && !keys.Contains(b.Key)) keys.Add(b.Key);
        return keys;
    }

    /// <summary>A key's name for the player: the language tables' ("key.Space": "Leertaste", "key.Up": "↑") where they have one, else its own ("F12", "Q", "5").</summary>
    public static string KeyName(Key key, Func<string, string> lookup)
    {
        if (key is >= Key.Digit0 and <= Key.Digit9) return ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string tableKey = "key." + key;
        string name = lookup(tableKey);
        return name == tableKey ? key.ToString() : name;
    }

    /// <summary>The name of the first key that asks for <paramref name="action"/>, or "?" when none does.</summary>
    public static string FirstKeyName(IReadOnlyList<InputBinding> table, InputAction action, Func<string, string> lookup)
    {
        foreach (var b in table)
            if (b.Action == action && b.Key != Key.None && !b.Shift) return KeyName(b.Key, lookup);
        return "?";
    }

    /// <summary>The keyboard lines of a table as the store keeps them.</summary>
    public static string Encode(IReadOnlyList<InputBinding> table) =>
        string.Join(' ', table.Where(b => b.Key != Key.None).Select(b => $"{b.Action}={(b.Shift ? "Shift+" : "")}{b.Key}"));

    /// <summary>A table from its stored keyboard lines, with the default pad lines; each line that names no action or key adds a problem.</summary>
    public static IReadOnlyList<InputBinding> Decode(string text, List<string> problems)
    {
        var table = new List<InputBinding>();
        foreach (var line in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = line.IndexOf('=');
            string actionName = eq < 0 ? line : line[..eq], keyName = eq < 0 ? "" : line[(eq + 1)..];
            bool shift = keyName.StartsWith("Shift+", StringComparison.Ordinal);
            if (shift) keyName = keyName["Shift+".Length..];
            if (!Enum.TryParse<InputAction>(actionName, out var action) || action == InputAction.None || !Enum.IsDefined(action))
                problems.Add($"name '{actionName}', which is no action");
            else if (!Enum.TryParse<Key>(keyName, out var key) || key == Key.None || !Enum.IsDefined(key))
                problems.Add($"give {actionName} '{keyName}', which is no key");
            else table.Add(InputBinding.OfKey(action, key, shift));
        }
        table.AddRange(InputBindings.Default.Where(b => b.Button != PadButton.None));
        return table;
    }

    // Esc both closes a panel and pauses, by design: the two may share their keys.
    private static bool SharesKeys(InputAction a, InputAction b) =>
        (a, b) is (InputAction.Pause, InputAction.Back) or (InputAction.Back, InputAction.Pause);

    private static void Apply(GameContext context, List<InputBinding> table)
    {
        context.Actions.Bindings = table;
        context.Store.SetString(StoreKey, Encode(table));
    }
}
