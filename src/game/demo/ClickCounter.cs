
namespace Roadsmith.Game.Demo;

/// <summary>Demo scene helper: counts the clicks a button sends to <see cref="Count"/> and shows them in a label.</summary>
public sealed class ClickCounter : Component
{
    [Scene] public TextLabel? label;

    /// <summary>What the label shows; {0} is the count.</summary>
    [Scene] public string format = "Clicked {0} times";

    public int Clicks { get; private set; }

    protected override void OnStart() => Show();

    /// <summary>For a button's onClick: one more click.</summary>
    public void Count()
    {
        Clicks++;
        Show();
    }

    private void Show()
    {
        if (label != null) label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Clicks);
    }
}
