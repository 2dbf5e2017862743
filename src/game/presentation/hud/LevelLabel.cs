using System.Globalization;
using Game;

/// <summary>Shows the current level number on a label when the scene starts, on the endless track the endless level's; the formats may be keys of the language tables.</summary>
public sealed class LevelLabel : Component
{
    [Scene] private TextLabel _label = null!;
    [Scene] private string _format = "hud.level";
    [Scene] private string _endlessFormat = "hud.endlessLevel";

    protected override void OnStart()
    {
        string format = VictoryValidator.PlaysEndless ? _endlessFormat : _format;
        if (_label != null) _label.Text = string.Format(CultureInfo.InvariantCulture, Context.GetSystem<TextLookup>().Get(format), VictoryValidator.CurrentLevel);
    }
}
