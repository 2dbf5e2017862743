using System.Globalization;
using Game;

/// <summary>Shows the current level number on a label when the scene starts; on the endless track, the endless level's.</summary>
public sealed class LevelLabel : Component
{
    [Scene] private TextLabel _label = null!;
    [Scene] private string _format = "Level {0}";
    [Scene] private string _endlessFormat = "Endless road {0}";

    protected override void OnStart()
    {
        string format = VictoryValidator.PlaysEndless ? _endlessFormat : _format;
        if (_label != null) _label.Text = string.Format(CultureInfo.InvariantCulture, format, VictoryValidator.CurrentLevel);
    }
}
