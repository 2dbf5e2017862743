using System.Globalization;
using Game;

/// <summary>Shows the current level number on a label when the scene starts; the format may be a key of the language tables.</summary>
public sealed class LevelLabel : Component
{
    [Scene] private TextLabel _label = null!;
    [Scene] private string _format = "hud.level";

    protected override void OnStart()
    {
        if (_label != null) _label.Text = string.Format(CultureInfo.InvariantCulture, Context.GetSystem<TextLookup>().Get(_format), VictoryValidator.CurrentLevel);
    }
}
