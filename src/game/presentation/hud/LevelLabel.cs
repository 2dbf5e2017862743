using System.Globalization;
using Game;

/// <summary>Shows the current level number on a label when the scene starts.</summary>
public sealed class LevelLabel : Component
{
    [Scene] private TextLabel _label = null!;
    [Scene] private string _format = "Level {0}";

    protected override void OnStart()
    {
        if (_label != null) _label.Text = string.Format(CultureInfo.InvariantCulture, _format, VictoryValidator.CurrentLevel);
    }
}
