using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using static Roadsmith.Game.Endless.Json;

namespace Roadsmith.Game.Endless;

/// <summary>
/// Builds one endless level: lays the roads, places what the level sells and its supply, dresses the
/// land, routes the traffic, frames the camera, and writes the part file. One use.
/// </summary>
internal sealed partial class LevelBuilder
{
    private readonly int _seed, _level, _roll;
    private readonly EndlessTier _tier;
    private readonly EndlessRandom _rng;
    private readonly JsonArray _objects = new();
    private readonly List<string> _systems = new();
    private readonly List<(string Name, int Cost)> _prices = new();
    // Ground taken by roads, zones, buildings and water, which trees and ponds keep clear of.
    private readonly List<Area> _taken = new();

    public LevelBuilder(int seed, int level, int roll)
    {
        _seed = seed;
        _level = level;
        _roll = roll;
        _tier = EndlessTier.For(level);
        _rng = new EndlessRandom(seed, level, roll);
    }

    public GeneratedLevel Build()
    {
        LayRoads();
        // The pieces themselves are tested on their own axes (see IsClear); their joints take the ground round each turn.
        _taken.AddRange(JointAreas());
        _taken.Add(Base);
        PlaceToll();
        PlaceSupply();
        PlaceZones();
        PlaceShops();
        PlaceTowns();
        PlacePonds();
        PlaceTrees();
        PlaceGround();
        PlaceCamera();
        EmitRoads();

        var root = Obj(
            ("id", "endless"),
            ("name", $"Endless level {_level.ToString(CultureInfo.InvariantCulture)}"),
            ("components", List(
                Comp("LevelDependingObject", ("_levels", List(EndlessGenerator.ContentLevel))),
                Comp("RoadPaintReset", ("_winPanel", Ref("winPanel"))))),
            ("children", _objects));
        root["children"]!.AsArray().Add(Obj(("id", "enPurchasesReset"), ("name", "Purchases reset"), ("components", List(Comp("PurchasesReset")))));
        string header = string.Join('\n',
            $"Endless level {_level} of seed {_seed} (roll {_roll}), written by the level generator: {_pieces.Count} segments, {Units} units of road,",
            $"{string.Join(", ", _systems)}. Part of the level scene, present at level {EndlessGenerator.ContentLevel}, the one after the designed levels:",
            "copy it into content/scenes/level/, list it in level.json and tune it with --watch like any designed level.");
        string json = PartWriter.Write(header, List(root));
        return new GeneratedLevel(_seed, _level, _roll, json, _pieces.Count, Units, _systems.ToList(), _prices.ToList(), _pieces.Sum(p => p.Pay), Income, Expected, CarriedIn, LayoutKey());
    }

    private int Units => (int)MathF.Round(_pieces.Sum(p => p.Length));

    // What tells two layouts apart: where each segment lies and how long it is.
    private string LayoutKey() => string.Join(";", _pieces.Select(p => FormattableString.Invariant($"{p.Centre.X:0},{p.Centre.Y:0},{Turn(p):0},{p.Length:0.#}")));

    private void EmitRoads()
    {
        foreach (var p in _pieces)
        {
            var position = V(p.Centre.X, 0.05, p.Centre.Y);
            var rotation = V(0, Turn(p), 0);
            var scale = V(RoadPiece.Width, 0.1, p.Length);
            var road = Obj(("id", p.Id), ("template", "road-segment"));
            if (p.SoldBy >= 0) road["active"] = false;
            road["position"] = position;
            road["rotation"] = rotation;
            road["scale"] = scale;
            road["components"] = List(
                Comp("PaintableTexture", ("width", 32), ("height", p.TexelRows)),
                Comp("Road", ("_completedRoad", Ref(p.Id + "Done"))));
            var into = StageList(p.SoldBy);
            into.Add(road);
            into.Add(Obj(("id", p.Id + "Done"), ("template", "road-finished"), ("position", V(p.Centre.X, 0.05, p.Centre.Y)),
                ("rotation", rotation.DeepClone()), ("scale", V(RoadPiece.Width, 0.1, p.Length))));
        }
        EmitJoints();
    }

    // A segment's turn as written: a slab looks the same either way round, so straights keep 0 and 90.
    private static double Turn(RoadPiece p)
    {
        double yaw = Math.Round(p.Yaw, 2);
        return yaw > 90 ? yaw - 180 : yaw <= -90 ? yaw + 180 : yaw;
    }

    private static Vector2 RightOf(Vector2 d) => new(d.Y, -d.X);

    private static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    private static int Round10(double v) => (int)Math.Round(v / 10.0, MidpointRounding.AwayFromZero) * 10;

    private bool IsClear(Area a) => !_taken.Any(t => t.Overlaps(a)) && !_pieces.Any(p => p.Overlaps(a));
}
