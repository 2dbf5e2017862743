/// <summary>
/// Paints a car template's body in one of a few colours when the car is made, drawn from the game's
/// seeded random source so that a run with the same seed shows the same traffic.
/// </summary>
public sealed class CarPaint : Component
{
    [Scene] private List<Color> _colors = new();
    [Scene] private List<MeshRenderer> _parts = new();

    protected override void OnCreate()
    {
        if (_colors.Count == 0) return;
        var color = _colors[Context.Random.Range(0, _colors.Count)];
        foreach (var part in _parts) part.color = color;
    }
}
