using Roadsmith.Platform.Testing;
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Tutorial;

/// <summary>
/// A level with a two-step tutorial: "money" (have 30) at (6, 0, 0), then "road" (step onto the road
/// along z from 8 to 16). The worker starts at the origin; the camera follows it exactly; tours take
/// 0.5 s each way with a 0.5 s pause; the arrow grows and shrinks in 0.2 s; the index is kept under "tut".
/// </summary>
public sealed class TutorialScene : IDisposable
{
    public const string Key = "tut";

    public TutorialScene() => Level = new PavingLevel();

    public PavingLevel Level { get; }
    public TestGame Game => Level.Game;
    public TutorialController Controller => Game.Find<TutorialController>();
    public TutorialArrow Arrow => Game.Find<TutorialArrow>(includeInactive: true);
    public CameraFollow Camera => Game.Find<CameraFollow>();
    public Transform TourPoint => Game.Object("tour").Transform;

    public void Load(string controller = "", bool moneyShown = true) => Level.Load($$"""
        {{PavingLevel.WorkerAt(0, 0)}},
        {{PavingLevel.RoadAt("road", 0, 12)}},
        { "id": "camera", "position": [0, 10, -8], "components": [ { "type": "CameraFollow", "_playerTarget": "@worker", "_smoothSpeed": 1 } ] },
        { "id": "tour" },
        { "id": "arrow", "scale": 0, "components": [ { "type": "TutorialArrow", "_arrow": "@arrowModel", "_scaleTime": 0.2 } ],
          "children": [ { "id": "arrowModel", "position": [0, 2, 0] } ] },
        { "id": "tutorial", "components": [
            { "type": "TutorialController", "_camera": "@camera", "_cameraTarget": "@tour", "_player": "@worker", "_arrow": "@arrow",
              "_actions": ["@money", "@roadStep"], "_timeToMoveToPoint": 0.5, "_timeToWait": 0.5, "_delayToShowNextAction": 0.3{{(controller.Length > 0 ? ", " + controller : "")}} },
            { "type": "SaveInPrefs", "_saveType": "Tutorial", "parameter": "{{Key}}" } ],
          "children": [
            { "id": "money", "position": [6, 0, 0], "components": [ { "type": "OnCanAffordBuy", "_wallet": "@worker", "_neededMoney": 30, "show": {{(moneyShown ? "true" : "false")}} } ] },
            { "id": "roadStep", "position": [0, 0, 9], "components": [ { "type": "OnRoadPaintAction", "_player": "@worker" } ] } ] }
        """);

    /// <summary>Puts the worker on the road, with its paver over it.</summary>
    public void StepOntoTheRoad()
    {
        Level.Worker.Transform.Position = new Vector3(0, 0, 11);
        Level.Steps(2);
    }

    public void Dispose() => Level.Dispose();
}
