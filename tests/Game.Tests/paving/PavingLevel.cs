using System.Globalization;
using System.Numerics;
using Game;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Paving;

/// <summary>
/// A paving level for one test: a content folder holding the game's templates and a save settings
/// asset, the level's services, a joystick, a money pool, and whatever objects the test adds
/// (the worker from its template, roads, loose asphalt). Frames run at the physics step.
/// </summary>
public sealed class PavingLevel : IDisposable
{
    public const float Step = GameTime.PhysicsStep;

    /// <summary>The colour the worker's brush paints; roads count it as painted.</summary>
    public const string PaintHex = "#3A3D44";

    public static readonly Color Paint = Color.TryParseHex(PaintHex, out var c) ? c : default;

    private readonly TestContent _content;

    public PavingLevel(bool saveRoads = true, IPreferencesStore? store = null)
    {
        _content = new TestContent(Enum.GetValues<SaveType>().Select(t => (t, t != SaveType.Roads || saveRoads)).ToArray());
        var templates = Path.Combine(_content.Root, "templates");
        Directory.CreateDirectory(templates);
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLibrary.Locate(), "templates"), "*.json"))
            File.Copy(file, Path.Combine(templates, Path.GetFileName(file)));
        Game = _content.NewGame(store);
    }

    public TestGame Game { get; }

    public VictoryValidator Validator => Game.Find<VictoryValidator>();
    public Joystick Stick => Game.Find<Joystick>(includeInactive: true);
    public SceneObject Worker => Game.Object("worker");
    public Player Player => Worker.GetComponent<Player>()!;
    public Hands Hands => Worker.GetComponent<Hands>()!;
    public PlayerMovement Movement => Worker.GetComponent<PlayerMovement>()!;
    public Wallet Wallet => Worker.GetComponent<Wallet>()!;
    public Paver Paver => Player.paverController.currentPaver;
    public Road Road(string id) => Game.Object(id).GetComponent<Road>()!;

    /// <summary>Loads a level: the services, a joystick, the money pool "moneyPool" and <paramref name="objects"/>.</summary>
    public void Load(string objects, string validator = "", string upgrades = "")
    {
        string common = """
            { "id": "ui", "components": [ { "type": "Canvas" } ],
              "children": [ { "id": "joystick", "components": [ { "type": "UIRect" }, { "type": "Joystick" } ] } ] },
            { "id": "moneyPool", "components": [ { "type": "MoneyParticlesPool", "_indicatorTemplate": "$money-indicator", "_startCount": 3 } ] }
            """;
        Game.LoadJson(LevelScene.With(objects.Length == 0 ? common : common + ", " + objects, validator, upgrades));
    }

    /// <summary>The worker from its template at <paramref name="position"/>, wired to the joystick and the pool; extra component overrides may follow.</summary>
    public static string WorkerAt(float x, float z, string overrides = "") => $$"""
        { "id": "worker", "template": "pav-worker", "position": [{{F(x)}}, 0, {{F(z)}}],
          "components": [ { "type": "PlayerMovement", "_input": "@joystick" },
                          { "type": "Player", "_particlesPool": "@moneyPool" }{{(overrides.Length > 0 ? ", " + overrides : "")}} ] }
        """;

    /// <summary>
    /// A flat road along z whose texture has 8 texels per unit, the worker's paint counting as painted, and a
    /// hidden finished look "{id}Done" beside it.
    /// </summary>
    public static string RoadAt(string id, float x, float z, float width = 2f, float length = 8f, float minPercentage = 0.9f, float recount = 0.1f) => $$"""
        { "id": "{{id}}", "layer": "Road", "position": [{{F(x)}}, 0, {{F(z)}}], "scale": [{{F(width)}}, 0.1, {{F(length)}}],
          "components": [
            { "type": "BoxCollider" },
            { "type": "PaintableTexture", "width": {{(int)(width * 8)}}, "height": {{(int)(length * 8)}}, "baseColor": "#000000" },
            { "type": "ChangeCounter", "referenceColor": "{{PaintHex}}", "threshold": 0.1, "recountInterval": {{F(recount)}} },
            { "type": "Road", "_completedRoad": "@{{id}}Done", "_minPercentage": {{F(minPercentage)}} } ] },
        { "id": "{{id}}Done", "active": false, "position": [{{F(x)}}, 0, {{F(z)}}], "scale": [{{F(width)}}, 0.1, {{F(length)}}] }
        """;

    /// <summary>A loose asphalt block that the worker picks up by touching it.</summary>
    public static string LooseAsphaltAt(string id, float x, float z) => $$"""
        { "id": "{{id}}", "template": "pav-asphalt-loose", "position": [{{F(x)}}, 0.5, {{F(z)}}] }
        """;

    /// <summary>Drags the on-screen stick to (x, z) of its full deflection.</summary>
    public void Push(float x, float z)
    {
        var pointer = Game.Context.GetSystem<UIPointer>();
        var at = new Vector2(540f, 1400f);
        if (pointer.IsDown) pointer.PointerUp(pointer.Position);
        pointer.PointerDown(at);
        pointer.PointerMove(at + new Vector2(x, -z) * Stick.radius);
    }

    public void Release()
    {
        var pointer = Game.Context.GetSystem<UIPointer>();
        if (pointer.IsDown) pointer.PointerUp(pointer.Position);
    }

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public void Steps(int steps) => Game.Frames(steps, Step);

    public static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Game.Dispose();
        _content.Dispose();
    }
}
