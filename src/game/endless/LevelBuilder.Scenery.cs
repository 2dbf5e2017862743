using System.Numerics;
using System.Text.Json.Nodes;
using static Roadsmith.Game.Endless.Json;

namespace Roadsmith.Game.Endless;

internal sealed partial class LevelBuilder
{
    private static readonly string[] PlaceNames =
        ["sign.hamlet", "Millbrook", "Oakford", "Ashby", "Fernhill", "Brookside", "Elmstead", "Hollow End", "Stonebridge", "Larkfield", "Redmoor", "Willowby"];

    private readonly List<Vector2> _leaves = new();

    /// <summary>
    /// A hamlet at the end of every branch, whose houses grow in once the road there is done, with cars
    /// driving to it from the plaza (and back along the main road) on the lanes of the finished road.
    /// </summary>
    private void PlaceTowns()
    {
        var names = PlaceNames.ToList();
        for (int b = 0; b < _branches.Count; b++)
        {
            var route = RouteTo(b);
            if (route.Count < 2) continue;
            var parts = RoadsTo(b);
            string spawner = $"enTraffic{b + 1}";
            var paths = new JsonArray();
            var children = new JsonArray();
            AddPath(children, paths, $"enIn{b + 1}", Lane(route));
            if (b == 0)
            {
                var back = route.ToList();
                back.Reverse();
                AddPath(children, paths, $"enOut{b + 1}", Lane(back));
            }
            string name = names[_rng.Range(0, names.Count - 1)];
            names.Remove(name);
            // The first is a key of the language tables; the rest are place names, the same in every language.
            string shown = name == "sign.hamlet" ? "Hamlet" : name;
            _objects.Add(Obj(
                ("id", spawner), ("name", $"Traffic to {shown}"),
                ("components", List(Comp("CarPathSpawner",
                    ("_cars", List("$car-sedan", "$car-van")), ("_carsSpawnDelay", 2.5), ("_carsSpeed", 6),
                    ("_paths", paths), ("_roadParts", Refs(parts))))),
                ("children", children)));

            var dir = Vector2.Normalize(route[^1] - route[^2]);
            // Past a toll plaza the town stands beyond it.
            var end = b == 0 && _pastToll is { } past ? past : route[^1];
            _leaves.Add(end);
            var houses = _rings.TryGetValue(b, out var ring) ? PlaceRingTown(b, ring.Centre, ring.HalfX, ring.HalfZ) : PlaceHouses(b, end, dir);
            if (_rings.ContainsKey(b)) end = ring.Centre - dir * 3f;
            _objects.Add(Obj(("id", $"enTown{b + 1}"), ("name", shown),
                ("components", List(Comp("City", ("_transforms", Refs(houses)), ("_spawner", Ref(spawner)))))));
            var label = end + dir * 3f;
            _objects.Add(Obj(
                ("id", $"enTown{b + 1}Label"), ("name", shown + " label"), ("position", V(label.X, 4.2, label.Y)),
                ("components", List(Comp("Canvas", ("mode", "World"), ("pixelsPerUnit", 100)), Comp("Billboard", ("_ignoreY", true), ("_revertForward", true)))),
                ("children", List(
                    Obj(("id", $"enTown{b + 1}LabelBack"), ("components", List(Comp("UIRect", ("sizeDelta", V(40 + 24 * shown.Length, 80))), Comp("Image", ("shape", "RoundedRect"), ("color", "#FFFFFFD0"), ("cornerRadius", 26))))),
                    Obj(("id", $"enTown{b + 1}LabelText"), ("components", List(Comp("UIRect", ("sizeDelta", V(40 + 24 * shown.Length, 80))), Label(name, 44, true, "#2D3142"))))))));
        }
        int spurs = _branches.Count - 1 - _rings.Count;
        if (spurs > 0) _systems.Add(spurs == 1 ? "a spur" : $"{spurs} spurs");
        if (_rings.Count > 0) _systems.Add("a ring road round a town");
        if (_bendInto.Count > 0) _systems.Add(_bendInto.Count == 1 ? "a bend" : $"{_bendInto.Count} bends");
        if (_swerveOn.Count > 0) _systems.Add(_swerveOn.Count == 1 ? "a swerve" : $"{_swerveOn.Count} swerves");
        if (_hasToll) _systems.Add("a toll plaza with its money spill");
        _systems.Add(_branches.Count > 1 ? "towns that grow in" : "a hamlet that grows in");
    }

    // The centre line a car follows from the plaza to the end of a branch: its turns, round its bends, and joints.
    private List<Vector2> RouteTo(int branch)
    {
        var points = new List<Vector2> { new(0, 4) };
        var main = _branches[0];
        if (branch == 0)
        {
            for (int i = 0; i < main.Count; i++) AddRoute(points, main, i);
            return points;
        }
        var (host, mid) = _spurHosts[branch];
        for (int i = 0; i < main.Count && main[i] != host; i++) AddRoute(points, main, i);
        // A swerve on the host before the junction is driven on the way.
        if (_swerveOn.TryGetValue(host, out var swerve) && swerve.End <= Vector2.Dot(mid, host.Dir)) points.AddRange(swerve.Points);
        points.Add(mid);
        var legs = _branches[branch];
        for (int i = 0; i < legs.Count; i++) AddRoute(points, legs, i);
        return points;
    }

    private List<string> RoadsTo(int branch)
    {
        if (branch == 0) return _pieces.Where(p => p.Branch == 0).OrderBy(p => p.Order).Select(p => p.Id).ToList();
        var host = HostPiece(branch);
        return _pieces.Where(p => p.Branch == 0 && p.Order <= host.Order).OrderBy(p => p.Order)
            .Concat(_pieces.Where(p => p.Branch == branch).OrderBy(p => p.Order)).Select(p => p.Id).ToList();
    }

    // The right-hand lane along a route, a unit off the centre line, turning at each corner inside it.
    private static List<Vector2> Lane(List<Vector2> route)
    {
        var lane = new List<Vector2>();
        var d0 = Vector2.Normalize(route[1] - route[0]);
        lane.Add(route[0] + RightOf(d0) + d0);
        for (int i = 1; i + 1 < route.Count; i++)
        {
            var din = Vector2.Normalize(route[i] - route[i - 1]);
            var dout = Vector2.Normalize(route[i + 1] - route[i]);
            if (Vector2.Dot(din, dout) > 0.9999f) continue;
            // A unit from both sides' centre lines: out along the bisector, further the sharper the turn.
            var across = Vector2.Normalize(RightOf(din) + RightOf(dout));
            lane.Add(route[i] + across / Vector2.Dot(across, RightOf(din)));
        }
        var dl = Vector2.Normalize(route[^1] - route[^2]);
        lane.Add(route[^1] + RightOf(dl) - dl);
        return lane;
    }

    // A corner sharper than this is rounded off close in; gentler ones (a bend's joints) are passed through smoothly.
    private const float SharpTurn = 0.5f;
    // How far a control point reaches from its knot, at most: long straights stay straight up to a bend.
    private const float MaxHandle = 2.5f;

    /// <summary>
    /// A car path along the lane: a smooth curve through it that runs straight on the straights, sweeps
    /// through a bend's joints without a kink, and rounds a sharp corner (a junction, a square turn) in a short arc.
    /// </summary>
    private static void AddPath(JsonArray children, JsonArray paths, string id, List<Vector2> lane)
    {
        var knots = new List<(Vector2 At, Vector2 Heading)> { (lane[0], Vector2.Normalize(lane[1] - lane[0])) };
        for (int i = 1; i + 1 < lane.Count; i++)
        {
            var din = Vector2.Normalize(lane[i] - lane[i - 1]);
            var dout = Vector2.Normalize(lane[i + 1] - lane[i]);
            if (Vector2.Dot(din, dout) < SharpTurn)
            {
                float r = MathF.Min(1.6f, MathF.Min(Vector2.Distance(lane[i], lane[i - 1]), Vector2.Distance(lane[i + 1], lane[i])) / 2f);
                knots.Add((lane[i] - din * r, din));
                knots.Add((lane[i] + dout * r, dout));
            }
            else knots.Add((lane[i], Vector2.Normalize(din + dout)));
        }
        knots.Add((lane[^1], Vector2.Normalize(lane[^1] - lane[^2])));

        var points = new JsonArray();
        for (int k = 0; k < knots.Count; k++)
        {
            var (at, heading) = knots[k];
            points.Add(V(at.X, 0.1, at.Y));
            if (k + 1 == knots.Count) break;
            var (next, nextHeading) = knots[k + 1];
            float handle = MathF.Min(Vector2.Distance(at, next) / 3f, MaxHandle);
            var c0 = at + heading * handle;
            var c1 = next - nextHeading * handle;
            points.Add(V(c0.X, 0.1, c0.Y));
            points.Add(V(c1.X, 0.1, c1.Y));
        }
        children.Add(Obj(("id", id + "Start"), ("position", V(lane[0].X, 0.1, lane[0].Y))));
        children.Add(Obj(("id", id + "End"), ("position", V(lane[^1].X, 0.1, lane[^1].Y))));
        children.Add(Obj(("id", id + "Path"), ("components", List(Comp("BezierPath", ("points", points))))));
        paths.Add(Obj(("start", Ref(id + "Start")), ("end", Ref(id + "End")), ("path", Ref(id + "Path"))));
    }

    private List<string> PlaceHouses(int branch, Vector2 end, Vector2 dir)
    {
        var right = RightOf(dir);
        Vector2[] spots =
        [
            end + dir * 5.5f + right * 4.5f, end + dir * 5.5f - right * 4.5f, end + dir * 10.5f,
            end - dir * 2f + right * 5.5f, end - dir * 2f - right * 5.5f, end + dir * 10f + right * 6f, end + dir * 10f - right * 6f,
        ];
        int wanted = _tier.Number switch { 1 => 3, 2 => 4, _ => 5 };
        var ids = new List<string>();
        foreach (var spot in spots)
        {
            if (ids.Count == wanted) break;
            var at = spot + new Vector2((float)_rng.Range(-0.8, 0.8), (float)_rng.Range(-0.8, 0.8));
            var area = Area.Around(at, 1.8f, 1.8f);
            if (!IsClear(area.Grow(0.5f)) || Math.Abs(at.X) > MaxX + 10) continue;
            string id = $"enHouse{branch + 1}_{ids.Count + 1}";
            var face = end - at;
            float yaw = Yaw(Vector2.Normalize(face)) + (float)_rng.Range(-15, 15);
            _objects.Add(Obj(("id", id), ("template", "house"), ("position", V(at.X, 0, at.Y)), ("rotation", V(0, Math.Round(yaw), 0))));
            _taken.Add(area);
            ids.Add(id);
        }
        return ids;
    }

    // Houses round the middle of a ring, facing out to its road.
    private List<string> PlaceRingTown(int branch, Vector2 centre, float halfX, float halfZ)
    {
        var ids = new List<string>();
        int wanted = 6;
        for (int i = 0; i < wanted; i++)
        {
            float angle = i * MathF.Tau / wanted + (float)_rng.Range(-0.2, 0.2);
            // Where a bend rounds the ring's corner it takes some of the middle: a house there stands further in.
            var at = Vector2.Zero;
            bool clear = false;
            foreach (float inset in (ReadOnlySpan<float>)[2.5f, 3.5f, 4.5f])
            {
                at = centre + new Vector2(MathF.Cos(angle) * (halfX - inset), MathF.Sin(angle) * (halfZ - inset));
                if (clear = IsClear(Area.Around(at, 2.3f, 2.3f))) break;
            }
            if (!clear) continue;
            var area = Area.Around(at, 1.8f, 1.8f);
            string id = $"enHouse{branch + 1}_{ids.Count + 1}";
            float yaw = Yaw(Vector2.Normalize(at - centre));
            _objects.Add(Obj(("id", id), ("template", "house"), ("position", V(at.X, 0, at.Y)), ("rotation", V(0, Math.Round(yaw), 0))));
            _taken.Add(area);
            ids.Add(id);
        }
        return ids;
    }

    private Area RoadBounds() => _pieces.Select(p => p.Area).Aggregate((a, b) => a.Union(b));

    /// <summary>Ponds from the middle tier on, in open ground well clear of roads, zones and houses.</summary>
    private void PlacePonds()
    {
        int ponds = _level switch { < 6 => 0, < 16 => 1, _ => 2 };
        var land = RoadBounds().Grow(10f);
        int placed = 0;
        for (int attempt = 0; attempt < 40 && placed < ponds; attempt++)
        {
            float size = (float)_rng.Range(7, 12);
            var at = new Vector2((float)_rng.Range(land.MinX, land.MaxX), (float)_rng.Range(Math.Max(land.MinZ, 10), land.MaxZ));
            var area = Area.Around(at, size / 2f, size / 2f);
            if (!IsClear(area.Grow(4f))) continue;
            _objects.Add(Obj(("id", $"enPond{placed + 1}"), ("name", "Pond"), ("position", V(at.X, 0.02, at.Y)), ("scale", V(size, 0.04, size)),
                ("components", List(Comp("MeshRenderer", ("mesh", "Cylinder"), ("color", "#4A90C2")), Comp("BoxCollider", ("size", V(0.8, 20, 0.8)))))));
            _taken.Add(area);
            placed++;
        }
        if (placed > 0) _systems.Add(placed == 1 ? "a pond" : $"{placed} ponds");
    }

    /// <summary>Trees scattered over the land round the roads, never on a road, a zone, a house or in a pond.</summary>
    private void PlaceTrees()
    {
        var land = RoadBounds().Grow(14f);
        float surface = (land.MaxX - land.MinX) * (land.MaxZ - land.MinZ);
        int wanted = Math.Min(70, 12 + (int)(surface / 220f));
        int placed = 0;
        for (int attempt = 0; attempt < wanted * 6 && placed < wanted; attempt++)
        {
            var at = new Vector2((float)_rng.Range(land.MinX, land.MaxX), (float)_rng.Range(land.MinZ, land.MaxZ));
            var foot = Area.Around(at, 1.1f, 1.1f);
            // Further from the roads than from the rest: from the camera's height a crown leans over what lies north of it.
            if (!IsClear(foot.Grow(1.6f)) || foot.Overlaps(Base.Grow(3f)) || _pieces.Any(p => p.Overlaps(foot, 3.4f))) continue;
            _objects.Add(Obj(("id", $"enTree{placed + 1}"), ("template", "tree"), ("position", V(at.X, 0, at.Y)), ("scale", Math.Round(_rng.Range(0.8, 1.3), 2))));
            _taken.Add(foot);
            placed++;
        }
    }

    /// <summary>Grass under everything and far beyond, so that the ground reaches the edge of every view.</summary>
    private void PlaceGround()
    {
        var land = RoadBounds().Grow(50f).Union(new Area(-55, -32, 55, 68));
        var c = land.Centre;
        _objects.Add(Obj(("id", "enGround"), ("name", "Ground round the roads"), ("layer", "Ground"), ("position", V(c.X, -0.07, c.Y)),
            ("scale", V(land.MaxX - land.MinX, 0.1, land.MaxZ - land.MinZ)),
            ("components", List(Comp("MeshRenderer", ("mesh", "Cube"), ("material", "ground"))))));
    }

    /// <summary>The intro flight from the far end of the main road, and a victory viewpoint high enough to take in every road and town.</summary>
    private void PlaceCamera()
    {
        // The flight comes in from the main road's far end, over the road the level is about.
        var far = _branches[0].Count > 0 ? _branches[0][^1].To : RoadBounds().Centre;
        // The intro plays once per level, remembered under its id: each endless level's has its own.
        string approach = $"enApproach{_level}";
        _objects.Add(Obj(("id", approach), ("name", "Camera intro"), ("position", V(far.X, 0, far.Y)),
            ("components", List(Comp("CameraApproach", ("_camera", Ref("camera")), ("_approachStart", Ref(approach)), ("_approachDuration", 2.5), ("_player", Ref("worker")))))));
        var all = RoadBounds().Union(new Area(-6, -2, 6, 4));
        if (_pastToll is { } toll) all = all.Union(Area.Around(toll, 5, 2));
        foreach (var leaf in _leaves) all = all.Union(Area.Around(leaf, 6, 6));
        var centre = all.Centre;
        float width = all.MaxX - all.MinX, depth = all.MaxZ - all.MinZ;
        float extent = Math.Max(width * 1.15f, depth);
        float height = 8f + 0.8f * extent;
        _objects.Add(Obj(("id", "enFinish"), ("name", "Victory viewpoint"), ("position", V(centre.X, height, centre.Y - height / 1.6f)), ("rotation", V(58, 0, 0)),
            ("components", List(Comp("CameraFinishPoint", ("_time", 2.0), ("_winPanel", Ref("winPanel")))))));
    }
}
