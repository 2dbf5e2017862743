using System.Globalization;
using System.Numerics;
using Game;
using Roadsmith.Game;
using Roadsmith.Game.Endless;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Presentation;

/// <summary>
/// Kerbs along finished roads: a kerb runs the length of both long edges, stops where another road
/// meets the edge (a side road's mouth, a junction square, a crossing), never runs across a road's
/// ends or onto another road, closes the outside of a corner or a bend, follows a turned road, and shows only
/// once its road is finished.
/// </summary>
public sealed class KerbTests : IDisposable
{
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    // A width-4 road along local z, turned `turn` degrees about y, with its finished look "{id}Done".
    private static string Road(string id, float x, float z, float turn, float length, string finished = "road-finished") => $$"""
        { "id": "{{id}}", "template": "road-segment", "position": [{{F(x)}}, 0.05, {{F(z)}}], "rotation": [0, {{F(turn)}}, 0], "scale": [4, 0.1, {{F(length)}}],
          "components": [ { "type": "PaintableTexture", "width": 32, "height": {{(int)(length * 8)}} }, { "type": "Road", "_completedRoad": "@{{id}}Done" } ] },
        { "id": "{{id}}Done", "template": "{{finished}}", "position": [{{F(x)}}, 0.05, {{F(z)}}], "rotation": [0, {{F(turn)}}, 0], "scale": [4, 0.1, {{F(length)}}] }
        """;

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private const string Layout = """{ "id": "kerbLayout", "components": [ { "type": "KerbLayout" } ] }""";

    /// <summary>
    /// Each case: the roads, the finished road looked at, and where its kerbs run on its left (-x) and
    /// right (+x) edge, as stretches along it measured from its middle.
    /// </summary>
    public static TheoryData<string, string, (float, float)[], (float, float)[]> Layouts => new()
    {
        // A lone road: both edges whole, nothing across its ends.
        { Road("a", 0, 10, 0, 16), "aDone", [(-8, 8)], [(-8, 8)] },
        // A side road meets the road along x from the south: the south kerb (local +x after the turn)
        // leaves its mouth open, the north one runs whole.
        { Road("a", 0, 14, 90, 20) + ", " + Road("b", 0, 8, 0, 8), "aDone", [(-10, 10)], [(-10, -2), (2, 10)] },
        // ...and the side road's kerbs stop where it meets the road: nothing runs across it.
        { Road("a", 0, 14, 90, 20) + ", " + Road("b", 0, 8, 0, 8), "bDone", [(-4, 4)], [(-4, 4)] },
        // A corner, as level 1 turns east: the road north stops under the road east, which covers the
        // corner; the outer kerb runs on round the corner to meet the east road's own, the inner one
        // stops where the east road begins.
        { Road("n", 0, 28, 0, 16) + ", " + Road("e", 8, 38, 90, 20), "nDone", [(-8, 12.3f)], [(-8, 8)] },
        { Road("n", 0, 28, 0, 16) + ", " + Road("e", 8, 38, 90, 20), "eDone", [(-10, 10)], [(-6, 10)] },
        // A crossing on a junction square: the arms' kerbs end at its sides, the square has none.
        { Road("x", 0, 38, 0, 4, "road-junction") + ", " + Road("s", 0, 28, 0, 16) + ", " + Road("w", -13.5f, 38, 90, 23) + ", " + Road("e", 13.5f, 38, 90, 23) + ", " + Road("n", 0, 48, 0, 16), "sDone", [(-8, 8)], [(-8, 8)] },
        { Road("x", 0, 38, 0, 4, "road-junction") + ", " + Road("s", 0, 28, 0, 16) + ", " + Road("w", -13.5f, 38, 90, 23) + ", " + Road("e", 13.5f, 38, 90, 23) + ", " + Road("n", 0, 48, 0, 16), "eDone", [(-11.5f, 11.5f)], [(-11.5f, 11.5f)] },
        // Two segments of a ring, the second turned 36 degrees: the inner kerbs (the first's left, the
        // second's left) stop where they would run onto the other segment, the outer ones run on past
        // the joint until they meet.
        { Road("k0", 0, 0, 90, 19.1f) + ", " + Road("k1", 17.33f, 5.631f, 54, 19.1f), "k0Done", [(-9.55f, 9.1f)], [(-9.55f, 10.3f)] },
        { Road("k0", 0, 0, 90, 19.1f) + ", " + Road("k1", 17.33f, 5.631f, 54, 19.1f), "k1Done", [(-9.1f, 9.55f)], [(-10.3f, 9.55f)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void KerbsRunAlongBothEdgesAndStopWhereAnotherRoadMeetsThem(string roads, string id, (float, float)[] left, (float, float)[] right)
    {
        _level.Load(Layout + ", " + roads);
        _level.Steps(1);
        var done = _level.Game.Object(id);
        var (lefts, rights) = Stretches(done);
        AssertStretches(left, lefts, $"{id} left");
        AssertStretches(right, rights, $"{id} right");
        AssertNoKerbOnAnotherRoad(_level.Game.Context.ActiveScene!);
    }

    [Fact]
    public void AJunctionSquareHasNoKerbsAndKerbsShowOnlyOnceTheirRoadIsFinished()
    {
        _level.Load(Layout + ", " + Road("x", 0, 38, 0, 4, "road-junction") + ", " + Road("s", 0, 28, 0, 16));
        _level.Steps(1);
        var scene = _level.Game.Context.ActiveScene!;
        var square = scene.FindByFileId("xDone")!.Transform;
        Assert.Null(square.Object.GetComponent<Kerbs>());
        for (int i = 0; i < square.ChildCount; i++) Assert.NotEqual("Kerb", square.GetChild(i).Object.Name);
        var kerbs = scene.FindByFileId("sDone")!.GetComponent<Kerbs>()!;
        Assert.Equal(2, kerbs.Pieces.Count);
        Assert.All(kerbs.Pieces, k => Assert.False(k.ActiveInHierarchy));

        var texture = scene.FindByFileId("s")!.GetComponent<PaintableTexture>()!;
        texture.FillRect(0, 0, texture.Width, texture.Height, PavingLevel.Paint);
        _level.Game.Seconds(1.5f);
        Assert.True(scene.FindByFileId("s")!.GetComponent<Road>()!.IsCompleted);
        Assert.All(kerbs.Pieces, k => Assert.True(k.ActiveInHierarchy));
        // Grown in with the road: the kerb stands beside the asphalt at its full width.
        Assert.All(kerbs.Pieces, k => Assert.InRange(MathF.Abs(k.Transform.Position.X), 2.1f, 2.2f));
    }

    [Fact]
    public void RoadsOfDifferentLevelsDoNotCutEachOthersKerbs()
    {
        _level.Load(Layout + $$"""
            , { "id": "one", "children": [ {{Road("a", 0, 14, 90, 20)}} ] },
              { "id": "two", "children": [ {{Road("b", 0, 8, 0, 8)}} ] }
            """);
        _level.Steps(1);
        var (lefts, rights) = Stretches(_level.Game.Object("aDone"));
        AssertStretches([(-10, 10)], lefts, "left");
        AssertStretches([(-10, 10)], rights, "right");
    }

    /// <summary>The designed levels, and generated ones with spurs, a crossing and a ring.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(20)]
    public void NoKerbOfAShippedOrGeneratedLevelRunsOntoAnotherRoadAndEveryRoadButAJunctionHasBothEdges(int endless)
    {
        var store = PreferencesStore.InMemory();
        using var game = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 1, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        if (endless > 0)
        {
            game.GetSystem<EndlessRoads>().ServeForProof(EndlessGenerator.Generate(EndlessProgress.Seed(store, game.Random), endless));
            EndlessProgress.Play(store, endless, 0);
        }
        game.LoadScene("level");
        game.Frame(1f / 60f);
        var scene = game.ActiveScene!;
        if (endless > 0) Assert.True(scene.FindByFileId("endless")!.GetComponentsInChildren<Kerbs>(includeInactive: true).Sum(k => k.Pieces.Count) > 0, "the generated level has no kerbs");
        AssertNoKerbOnAnotherRoad(scene);
        var finished = scene.FindAll<Road>(includeInactive: true).Select(r => r.CompletedRoad!).ToList();
        Assert.True(finished.Count > 60, $"{finished.Count} finished roads");
        foreach (var done in finished)
        {
            var kerbs = done.GetComponent<Kerbs>();
            if (kerbs is null)
            {
                // Only a junction square goes without: as wide as it is long.
                var s = done.Transform.LocalScale;
                Assert.True(MathF.Abs(s.X - s.Z) < 0.01f, $"{done.Path} has no kerbs");
                continue;
            }
            var (lefts, rights) = Stretches(done);
            Assert.True(lefts.Count > 0 && rights.Count > 0, $"{done.Path} lacks a kerb on an edge");
        }
        Assert.Null(scene.FindByFileId("l4xDone")!.GetComponent<Kerbs>());
    }

    // The kerb pieces of a finished road by edge, as stretches along it from its middle, in world units.
    private static (List<(float, float)> Left, List<(float, float)> Right) Stretches(SceneObject done)
    {
        var kerbs = done.GetComponent<Kerbs>()!;
        float length = done.Transform.LocalScale.Z;
        var left = new List<(float, float)>();
        var right = new List<(float, float)>();
        foreach (var k in kerbs.Pieces)
        {
            var t = k.Transform;
            var stretch = ((t.LocalPosition.Z - t.LocalScale.Z / 2f) * length, (t.LocalPosition.Z + t.LocalScale.Z / 2f) * length);
            (t.LocalPosition.X < 0 ? left : right).Add(stretch);
        }
        left.Sort();
        right.Sort();
        return (left, right);
    }

    private static void AssertStretches((float From, float To)[] want, List<(float From, float To)> have, string what)
    {
        string Show(IEnumerable<(float A, float B)> s) => string.Join(" ", s.Select(x => FormattableString.Invariant($"[{x.A:0.##}, {x.B:0.##}]")));
        Assert.True(want.Length == have.Count && want.Zip(have).All(p => MathF.Abs(p.First.From - p.Second.From) < 0.15f && MathF.Abs(p.First.To - p.Second.To) < 0.15f),
            $"{what}: want {Show(want)}, have {Show(have)}");
    }

    // Along every kerb's middle line, no point may lie inside another road or junction of its level
    // (a hair in from their edges, where kerbs meet them).
    private static void AssertNoKerbOnAnotherRoad(Scene scene)
    {
        var roads = scene.FindAll<Road>(includeInactive: true).Select(r => r.CompletedRoad ?? r.Object).ToList();
        var faults = new List<string>();
        foreach (var kerbs in scene.FindAll<Kerbs>(includeInactive: true))
        {
            var top = TopOf(kerbs.Transform);
            foreach (var piece in kerbs.Pieces)
            {
                var world = piece.Transform.LocalToWorld;
                foreach (var other in roads)
                {
                    if (other == kerbs.Object || TopOf(other.Transform) != top) continue;
                    Matrix4x4.Invert(other.Transform.LocalToWorld, out var inverse);
                    var size = other.Transform.LossyScale;
                    for (float z = -0.5f; z <= 0.5f; z += 0.01f)
                    {
                        var local = Vector3.Transform(Vector3.Transform(new Vector3(0, 0, z), world), inverse);
                        if (MathF.Abs(local.X) * size.X < size.X / 2f - 0.05f && MathF.Abs(local.Z) * size.Z < size.Z / 2f - 0.05f)
                        {
                            faults.Add($"a kerb of {kerbs.Object.Path} runs onto {other.Path}");
                            break;
                        }
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(20)));
    }

    private static Transform TopOf(Transform t)
    {
        while (t.Parent is { } p) t = p;
        return t;
    }
}
