using System.Globalization;
using Game;

/// <summary>Scrolls the level map to the current level when first started: level 1 at the bottom, one marker's share up per level.</summary>
public sealed class Map : Component
{
    [Scene] private ScrollView _scrollView = null!;
    [Scene] private List<Transform> _levels = new();

    protected override void OnStart() => SetPosition();

    /// <summary>Places the map; without markers it stays at the bottom, and it never scrolls past either end.</summary>
    internal void SetPosition()
    {
        int markers = _levels.Count;
        float position = markers > 0 ? (VictoryValidator.CurrentLevel - 1) / (float)markers : 0f;
        position = Math.Clamp(position, 0f, 1f);
        _scrollView.verticalNormalizedPosition = position;
        Log.Info(position.ToString(CultureInfo.InvariantCulture));
    }
}
