using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Roadsmith.Game.Endless;

namespace Roadsmith.Game.Tests.Endless;

/// <summary>
/// The shape of generated roads as a player sees it: corners rounded by bends of rotated segments from the
/// tenth level on, nothing standing on a segment at any angle, the cars' paths on the road the whole way
/// round, and each segment's paint texture sized to its length.
/// </summary>
public sealed class EndlessRoadShapeTests
{
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // A segment's plan: centre, way along, half length; 4 wide.
    private sealed record Segment(string Id, Vector2 Centre, Vector2 Dir, float HalfLength, float Yaw, bool Shown)
    {
        public Vector2 Side => new(Dir.Y, -Dir.X);

        // How far a point lies outside the segment (0 on it or inside), measured on its own axes.
        public float Outside(Vector2 p)
        {
            var d = p - Centre;
            float along = MathF.Max(0, MathF.Abs(Vector2.Dot(d, Dir)) - HalfLength), across = MathF.Max(0, MathF.Abs(Vector2.Dot(d, Side)) - 2f);
            return MathF.Sqrt(along * along + across * across);
        }
    }

    private sealed record Joint(string Id, Vector2 At, bool Shown);

    private sealed record Plan(List<Segment> Segments, List<Joint> Joints, List<List<string>> Sales, List<(string Id, Vector2 At, float Radius)> Standing, List<(string Id, List<Vector2> Samples)> Paths, List<(float Z, int Rows)> Textures, Vector4? Apron);

    private static Plan Read(string json)
    {
        var plan = new Plan([], [], [], [], [], [], null);
        Vector4? apron = null;
        void Walk(JsonNode node, Vector2 parent)
        {
            var p = node["position"]?.AsArray();
            var at = parent + (p is null ? Vector2.Zero : new Vector2((float)p[0]!, (float)p[2]!));
            string template = (string?)node["template"] ?? "", id = (string?)node["id"] ?? "";
            var scale = node["scale"] as JsonArray;
            var components = node["components"]?.AsArray().Select(c => c!).ToList() ?? [];
            bool shown = (bool?)node["active"] ?? true;
            foreach (var sale in components.Where(c => c["_sellingObjects"] is not null))
                plan.Sales.Add(sale["_sellingObjects"]!.AsArray().Select(r => ((string)r!)[1..]).ToList());
            if (template == "road-segment")
            {
                float yaw = (float)node["rotation"]![1]!;
                float rad = yaw * MathF.PI / 180f;
                plan.Segments.Add(new Segment(id, at, new Vector2(MathF.Sin(rad), MathF.Cos(rad)), (float)scale![2]! / 2f, yaw, shown));
                plan.Textures.Add(((float)scale[2]!, (int)components.Single(c => (string?)c["type"] == "PaintableTexture")["height"]!));
            }
            else if ((string?)node["name"] == "Road joint") plan.Joints.Add(new Joint(id, at, shown));
            else if (template == "tree") plan.Standing.Add((id, at, 1.1f));
            else if (template == "house") plan.Standing.Add((id, at, 1.8f));
            else if ((string?)node["name"] == "Pond") plan.Standing.Add((id, at, (float)scale![0]! / 2f));
            if (id == "enApron") apron = new Vector4(at.X, at.Y, (float)scale![0]! / 2f, (float)scale[2]! / 2f);
            if (components.FirstOrDefault(c => (string?)c["type"] == "BezierPath") is { } path)
                plan.Paths.Add((id, Sample(path["points"]!.AsArray().Select(v => new Vector2((float)v![0]!, (float)v[2]!)).ToList())));
            foreach (var child in node["children"]?.AsArray() ?? []) Walk(child!, at);
        }
        foreach (var o in JsonNode.Parse(json, documentOptions: Reading)!["objects"]!.AsArray()) Walk(o!, Vector2.Zero);
        return plan with { Apron = apron };
    }

    // Points every few tenths of a unit along a chain of cubic pieces (p0, c0, c1, p1, ...).
    private static List<Vector2> Sample(List<Vector2> points)
    {
        var samples = new List<Vector2>();
        for (int i = 0; i + 3 < points.Count; i += 3)
            for (int k = 0; k <= 40; k++)
            {
                float t = k / 40f, u = 1 - t;
                samples.Add(u * u * u * points[i] + 3 * u * u * t * points[i + 1] + 3 * u * t * t * points[i + 2] + t * t * t * points[i + 3]);
            }
        return samples;
    }

    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        foreach (int seed in new[] { 1, 2024, -40 })
            foreach (int level in new[] { 3, 7, 10, 16, 24, 30, 41, 50 })
                data.Add(seed, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NothingStandsOnAnySegmentAndCarsKeepToTheRoad(int seed, int level)
    {
        var plan = Read(EndlessGenerator.Generate(seed, level).Json);

        foreach (var (id, at, radius) in plan.Standing)
        {
            var under = plan.Segments.FirstOrDefault(s => s.Outside(at) < radius);
            Assert.True(under is null, $"{id} at ({at.X:0.0}, {at.Y:0.0}) stands on {under?.Id} turned {under?.Yaw}");
            Assert.DoesNotContain(plan.Joints, j => Vector2.Distance(j.At, at) < 2.2f + radius);
        }

        // A car's wheels stay on the asphalt: on a segment, a joint's disc or the toll plaza's apron.
        bool OnRoad(Vector2 p) =>
            plan.Segments.Any(s => s.Outside(p) < 0.25f) || plan.Joints.Any(j => Vector2.Distance(j.At, p) <= 2.2f)
            || plan.Apron is { } a && MathF.Abs(p.X - a.X) <= a.Z && MathF.Abs(p.Y - a.Y) <= a.W;
        foreach (var (id, samples) in plan.Paths)
        {
            var off = samples.FirstOrDefault(p => !OnRoad(p), new Vector2(float.NaN));
            Assert.True(float.IsNaN(off.X), $"{id} leaves the road at ({off.X:0.00}, {off.Y:0.00})");
        }

        foreach (var (length, rows) in plan.Textures) Assert.Equal((int)MathF.Round(length * 8f), rows);

        // A joint between segments still for sale shows only with them: bought with them, hidden before.
        foreach (var joint in plan.Joints)
        {
            var beside = plan.Segments.Where(s => s.Outside(joint.At) < 0.05f).ToList();
            Assert.NotEmpty(beside);
            if (beside.Any(s => s.Shown)) continue;
            Assert.False(joint.Shown, $"{joint.Id} shows before the road it joins");
            Assert.Contains(plan.Sales, sold => sold.Contains(joint.Id) && beside.Any(s => sold.Contains(s.Id)));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2024)]
    [InlineData(-40)]
    public void CornersAreRoundedByBendsFromTheTenthLevelOn(int seed)
    {
        static bool Rotated(Segment s) => MathF.Abs(s.Yaw % 90f) > 0.01f;
        for (int level = 1; level <= 50; level++)
        {
            var plan = Read(EndlessGenerator.Generate(seed, level).Json);
            int rotated = plan.Segments.Count(Rotated);
            if (level < 3) Assert.True(rotated == 0, $"level {level} has {rotated} rotated segments");
            if (level >= 10) Assert.True(rotated >= 2, $"level {level} has {rotated} rotated segments");
            // Each bend's segments turn in even steps and a disc covers every turn, the ends' included.
            if (rotated > 0) Assert.True(plan.Joints.Count > rotated, $"level {level}: {plan.Joints.Count} joints for {rotated} rotated segments");
        }
    }
}
