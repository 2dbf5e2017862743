namespace Roadsmith.Desktop.Hosting;

/// <summary>The pause overlay's controls block, read from the controls table so that a rebound key shows as it now is.</summary>
public static class PauseControls
{
    public static IReadOnlyList<string> Lines(IReadOnlyList<InputBinding> table)
    {
        string Keys(InputAction a) => ControlNames.For(table, a, pad: false);
        string Pad(InputAction a) => ControlNames.For(table, a, pad: true);
        string walkKeys = WalkKeys(table);
        return
        [
            $"Walk: {walkKeys}, or drag",
            $"Shop: {Keys(InputAction.NextRow)} / {Keys(InputAction.PreviousRow)} pick, {Keys(InputAction.Confirm)} buy",
            $"{Keys(InputAction.Back)} closes a shop, then pauses",
            $"Pad: stick walks, d-pad picks, {Pad(InputAction.Confirm)} presses",
            $"{Pad(InputAction.Back)} closes, {Pad(InputAction.Pause)} pauses",
            $"{Keys(InputAction.Fullscreen)} full screen, {Keys(InputAction.Screenshot)} picture",
        ];
    }

    // "W A S D or the arrow keys": the first key of each way, then the second, and so on.
    private static string WalkKeys(IReadOnlyList<InputBinding> table)
    {
        var ways = Walks.Select(a => table.Where(b => b.Action == a && b.Key != Key.None).Select(ControlNames.Of).ToList()).ToList();
        var sets = new List<string>();
        for (int k = 0; k < ways.Max(w => w.Count); k++)
        {
            var set = ways.Where(w => k < w.Count).Select(w => w[k]).ToList();
            sets.Add(set.SequenceEqual(["Up", "Left", "Down", "Right"]) ? "the arrow keys" : string.Join(" ", set));
        }
        return string.Join(" or ", sets);
    }

    private static readonly InputAction[] Walks = [InputAction.WalkUp, InputAction.WalkLeft, InputAction.WalkDown, InputAction.WalkRight];
}
