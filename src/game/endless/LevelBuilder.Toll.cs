/*
 * Decides whether the level gets a toll plaza past the north end of its main road and, if it does,
 * writes its scene objects and reserves its ground. LevelBuilder.Build calls it after the roads
 * are laid and their joints and the base are in _taken, since the site is tested against those,
 * and before the zones and shops, whose prices depend on _hasToll. Every refusal returns before
 * any field is written, so a level without a toll is left untouched. The objects find one another
 * by id, so an id changed in one place must change in every Ref to it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Roadsmith.Game.Endless.Json;

namespace Roadsmith.Game.Endless;

internal sealed partial class LevelBuilder
{
    // The toll plaza's length past the road's end: its apron, booths and the lanes' heads and exits.
    private const float TollLength = 26f;

    /// <summary>Where the main road's town stands when a toll plaza lies between it and the road's end.</summary>
    private Vector2? _pastToll;
    /// <summary>
    /// Income reads this and passes it on to Expected, so setting it after PlaceZones has priced
    /// the plant would leave the level's prices inconsistent.
    /// </summary>
    private bool _hasToll;

    /// <summary>
    /// From the middle tier on, a two-lane toll plaza where the main road ends northward, laid out as the
    /// designed one: once the main road is done cars queue at its booths and each that pays at one pays 10,
    /// and money packs spill onto the grass beside it. Left out when the road ends another way or the
    /// ground there is taken.
    /// </summary>
    private void PlaceToll()
    {
        // The empty check also guards the [^1] below, which would throw on a main road with no
        // legs.
        if (_level < 8 || _branches[0].Count == 0) return;
        var last = _branches[0][^1];
        // An exact match is needed because everything below is offset along plain x and z, with no
        // rotation to follow a slanting road.
        if (last.Dir != North) return;
        float x0 = last.To.X, z0 = last.To.Y;
        // Ten wide and 26 long: a road ending at (0, 40) gives x from -5 to 5 and z from 40 to 66.
        // The spill's square then begins half a unit west of it.
        var plaza = new Area(x0 - 5f, z0, x0 + 5f, z0 + TollLength);
        var spill = Area.Around(new Vector2(x0 - 8.5f, z0 + 2f), 3f, 3f);
        // Clear round the plaza but on the south side, where the road comes in.
        var room = new Area(plaza.MinX - 2f, plaza.MinZ + 0.1f, plaza.MaxX + 2f, plaza.MaxZ + 2f);
        // The last test lets the plaza reach at most 20 past MaxZ, so with a length of 26 the road
        // must end at MaxZ - 6 or before.
        if (!IsClear(room) || !IsClear(spill.Grow(1f)) || z0 + TollLength > MaxZ + 20) return;

        var main = _pieces.Where(p => p.Branch == 0).OrderBy(p => p.Order).Select(p => p.Id).ToList();
        JsonObject Tile(string id, float x, float z, string? barrier)
        {
            // Only a tile given a barrier asks for payment, so the flag and the _barrier reference
            // are set together.
            var tile = Comp("RoadTile", ("needToPay", barrier != null), ("_particlesPool", Ref("moneyPool")));
            if (barrier != null) tile["_barrier"] = Ref(barrier);
            return Obj(("id", id), ("position", V(x, 0.1, z0 + z)), ("components", List(tile)));
        }
        // Distances past z0 in driving order, the southbound ones being 24 minus the northbound
        // (4.6 and 19.4, 10.6 and 13.4). Booths, heads and exits mirror about z0 + 12 in the same
        // way, so move both sides together.
        float[] to = [4.6f, 7.6f, 10.6f, 15.6f, 19f], from = [19.4f, 16.4f, 13.4f, 8.4f, 5f];
        // Index 2 is the paying tile, 2.2 short of its booth: 10.6 against 12.8 here, 13.4 against
        // 11.2 southbound. The wider step to the next tile, 5 instead of 3, spans the booth.
        var tilesTo = to.Select((z, i) => Tile($"enT0{(char)('a' + i)}", x0 + 2, z, i == 2 ? "enBooth0" : null)).ToList();
        var tilesFrom = from.Select((z, i) => Tile($"enT1{(char)('a' + i)}", x0 - 2, z, i == 2 ? "enBooth1" : null)).ToList();
        var plazaChildren = new JsonArray
        {
            Obj(("id", "enApron"), ("position", V(x0, 0.06, z0 + 13)), ("scale", V(10, 0.1, TollLength)), ("components", List(Comp("MeshRenderer", ("mesh", "Cube"), ("color", "#3A3D44"))))),
            Obj(("id", "enIsland"), ("position", V(x0, 0.2, z0 + 12)), ("scale", V(1.6, 0.3, 6)), ("components", List(Comp("MeshRenderer", ("mesh", "Cube"), ("color", "#CFC8BA"))))),
            Obj(("id", "enLineL"), ("position", V(x0 - 4.6, 0.12, z0 + 13)), ("scale", V(0.15, 0.02, TollLength)), ("components", List(Comp("MeshRenderer", ("mesh", "Cube"), ("color", "#F2F2F2"), ("unlit", true))))),
            Obj(("id", "enLineR"), ("position", V(x0 + 4.6, 0.12, z0 + 13)), ("scale", V(0.15, 0.02, TollLength)), ("components", List(Comp("MeshRenderer", ("mesh", "Cube"), ("color", "#F2F2F2"), ("unlit", true))))),
            Obj(("id", "enBooth0"), ("template", "toll-booth"), ("position", V(x0, 0.35, z0 + 12.8))),
            Obj(("id", "enBooth1"), ("template", "toll-booth"), ("position", V(x0, 0.35, z0 + 11.2)), ("rotation", V(0, 180, 0))),
            Obj(("id", "enHead0"), ("name", "Northbound lane"), ("position", V(x0 + 2, 0.1, z0 + 1.5)),
                ("components", List(Comp("TollLane", ("_tiles", Refs(Enumerable.Range(0, 5).Select(i => $"enT0{(char)('a' + i)}"))), ("_exit", Ref("enExit0")), ("_speed", 6))))),
            Obj(("id", "enHead1"), ("name", "Southbound lane"), ("position", V(x0 - 2, 0.1, z0 + 22.5)), ("rotation", V(0, 180, 0)),
                ("components", List(Comp("TollLane", ("_tiles", Refs(Enumerable.Range(0, 5).Select(i => $"enT1{(char)('a' + i)}"))), ("_exit", Ref("enExit1")), ("_speed", 6))))),
            Obj(("id", "enExit0"), ("position", V(x0 + 2, 0.1, z0 + 25))),
            Obj(("id", "enExit1"), ("position", V(x0 - 2, 0.1, z0 - 1))),
        };
        // A JsonNode can have only one parent, so the tiles are added here once and named by id
        // everywhere else.
        foreach (var t in tilesTo.Concat(tilesFrom)) plazaChildren.Add(t);

        // The controller stays outside the plaza, which starts inactive and is named in its
        // _unlockOnComplete. Both tile lists here run south to north, hence the Reverse on the
        // southbound one, while each TollLane lists its tiles in driving order.
        _objects.Add(Obj(
            ("id", "enToll"), ("name", "Toll road"),
            ("components", List(
                Comp("RoadWithCarsQueues",
                    ("_unlockOnComplete", Refs(["enTollPlaza"])), ("_cars", List("$car-sedan", "$car-van")), ("_carsSpawnDelay", 1.5), ("_carsSpeed", 6),
                    ("_paths", List(
                        Obj(("start", Ref("enHead0")), ("end", Ref("enExit0")), ("path", Ref("enTollPath"))),
                        Obj(("start", Ref("enHead1")), ("end", Ref("enExit1")), ("path", Ref("enTollPath"))))),
                    ("_roadTilesTo", Refs(Enumerable.Range(0, 5).Select(i => $"enT0{(char)('a' + i)}"))),
                    ("_roadTilesFrom", Refs(Enumerable.Range(0, 5).Reverse().Select(i => $"enT1{(char)('a' + i)}"))),
                    ("_spawnOnFullReady", true), ("_playableDirector", Ref("enToll")), ("_roadParts", Refs(main))),
                Comp("TimelineDirector", ("signals", List(Obj(("time", 0.6), ("onSignal", List(Obj(("target", Ref("enMoney")), ("method", "SpawnMoney"), ("argument", 30)))))))))),
            ("children", List(Obj(("id", "enTollPath"), ("components", List(Comp("BezierPath", ("points", List(
                V(x0, 0.1, z0), V(x0, 0.1, z0 + 8), V(x0, 0.1, z0 + 16), V(x0, 0.1, z0 + 24)))))))))));
        _objects.Add(Obj(("id", "enTollPlaza"), ("name", "Toll plaza"), ("active", false), ("children", plazaChildren)));
        // The ground box is a child placed relative to the spill, and its 6 by 6 matches the
        // square reserved for it in _taken.
        _objects.Add(Obj(
            ("id", "enMoney"), ("name", "Money spill"), ("position", V(x0 - 8.5, 0, z0 + 2)),
            ("components", List(Comp("MoneySpawner", ("_money", "$money-pack"), ("_groundMask", List("Ground")), ("_maxYHeight", 2), ("_hitOffset", V(0, 0.02, 0)), ("_randomRotation", true)))),
            ("children", List(Obj(("id", "enMoneyGround"), ("name", "Ground under the spill"), ("layer", "Ground"), ("position", V(0, -0.05, 0)), ("scale", V(6, 0.1, 6)),
                ("components", List(Comp("BoxCollider"))))))));
        // Reserved so that whatever is placed later and asks IsClear keeps off the plaza and the
        // spill.
        _taken.Add(plaza.Grow(1f));
        _taken.Add(spill);
        _pastToll = new Vector2(x0, z0 + TollLength);
        _hasToll = true;
    }
}
