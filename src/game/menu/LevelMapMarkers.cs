using System.Globalization;
using Game;
using Roadsmith.Platform;

/// <summary>
/// Numbers and colours the level map's markers when first started: levels behind the player as done,
/// the current one marked and a little larger, the rest ahead. Past the last marker the numbers move
/// on, so that the top marker is always the current level. Each marker's name label shows the designed
/// level that its number plays, the names cycling as the levels do.
/// </summary>
public sealed class LevelMapMarkers : Component
{
    private const float CurrentScale = 1.3f;

    [Scene] private List<SceneObject> _markers = new();
    [Scene] private List<TextLabel> _names = new();
    [Scene] private List<string> _levelNames = new();
    [Scene] private Color _doneColor = new(0.15f, 0.68f, 0.38f);
    [Scene] private Color _currentColor = new(0.95f, 0.6f, 0.29f);
    [Scene] private Color _aheadColor = new(0.62f, 0.64f, 0.69f);

    protected override void OnStart() => Mark(VictoryValidator.CurrentLevel);

    /// <summary>The level number that the marker at <paramref name="index"/> stands for at <paramref name="level"/>.</summary>
    public static int LevelAt(int index, int markers, int level) =>
        level > markers ? level - markers + index + 1 : index + 1;

    private void Mark(int level)
    {
        for (int i = 0; i < _markers.Count; i++)
        {
            var marker = _markers[i];
            int number = LevelAt(i, _markers.Count, level);
            if (marker.GetComponentInChildren<TextLabel>() is { } label) label.Text = number.ToString(CultureInfo.InvariantCulture);
            if (marker.GetComponent<Image>() is { } image)
                image.color = number < level ? _doneColor : number == level ? _currentColor : _aheadColor;
            if (i < _names.Count && _levelNames.Count > 0)
                _names[i].Text = _levelNames[LevelCycle.ContentLevel(number, _levelNames.Count) - 1];
            marker.Transform.LocalScale = number == level ? new System.Numerics.Vector3(CurrentScale) : System.Numerics.Vector3.One;
        }
    }
}
