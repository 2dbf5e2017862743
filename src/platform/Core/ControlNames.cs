using System.Text;

namespace Roadsmith.Platform.Core;

/// <summary>What to call keys, pad buttons and the controls table's lines on screen ("Shift+Tab", "d-pad down", "Esc").</summary>
public static class ControlNames
{
    public static string Of(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        _ => key.ToString(),
    };

    public static string Of(PadButton button) => button switch
    {
        PadButton.DpadUp => "d-pad up",
        PadButton.DpadDown => "d-pad down",
        PadButton.DpadLeft => "d-pad left",
        PadButton.DpadRight => "d-pad right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => button.ToString(),
    };

    public static string Of(InputBinding binding) =>
        binding.Key != Key.None ? (binding.Shift ? "Shift+" : "") + Of(binding.Key) : Of(binding.Button);

    /// <summary>The keys (<paramref name="pad"/> false) or the pad's buttons that ask for <paramref name="action"/>, joined by " / "; empty when none does.</summary>
    public static string For(IReadOnlyList<InputBinding> table, InputAction action, bool pad)
    {
        var text = new StringBuilder();
        for (int i = 0; i < table.Count; i++)
        {
            var b = table[i];
            if (b.Action != action || (pad ? b.Button == PadButton.None : b.Key == Key.None)) continue;
            if (text.Length > 0) text.Append(" / ");
            text.Append(Of(b));
        }
        return text.ToString();
    }
}
