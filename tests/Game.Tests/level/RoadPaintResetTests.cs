/*
 * Checks that RoadPaintReset removes a road's saved paint once the win panel shows. The test
 * paints a road, steps the level until the paint is in the store, brings up the panel in one of
 * two ways, and steps once more before looking again. The roads are children of the object that
 * carries the reset.
 */
using System.Globalization;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Level;

/// <summary>The level content's paint is forgotten when the level ends, so the cycle brings its roads back unpainted.</summary>
public sealed class RoadPaintResetTests : IDisposable
{
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWonLevelsPaintIsForgottenWhetherTheValidatorOrSomethingElseShowsTheWinPanel(bool byValidator)
    {
        _level.Load($$"""
            { "id": "panel", "components": [ { "type": "CanvasGroup", "alpha": 0 }, { "type": "WinPanel", "_group": "@panel", "next": "@next" } ],
              "children": [ { "id": "next", "components": [ { "type": "Button" } ] } ] },
            { "id": "content", "components": [ { "type": "RoadPaintReset", "_winPanel": "@panel" } ],
              "children": [ {{PavingLevel.RoadAt("road", 0, 0)}}, {{PavingLevel.RoadAt("far", 30, 0)}} ] }
            """);
        var texture = _level.Game.Object("road").GetComponent<PaintableTexture>()!;
        // A road's paint is stored under its object's instance id, written without regard to the
        // machine's culture.
        string key = _level.Game.Object("road").InstanceId.ToString(CultureInfo.InvariantCulture);
        texture.FillRect(0, 0, 16, 4, PavingLevel.Paint);
        _level.Steps(2);
        // The key has to exist here, or its absence at the end would prove nothing about the
        // reset.
        Assert.True(_level.Game.Store.HasKey(key));

        if (byValidator)
        {
            // One call for each of the two roads in the scene, so the level counts as won and the
            // validator itself shows the panel.
            _level.Validator.AddCompletedRoad();
            _level.Validator.AddCompletedRoad();
        }
        else
        {
            // As the developer key does: the panel without a win.
            _level.Game.Find<WinPanel>().Activate();
        }
        _level.Steps(1);

        Assert.False(_level.Game.Store.HasKey(key));
    }
}
