using NetArchTest.Rules;
using Roadsmith.Platform.Core;

namespace Roadsmith.Layers.Tests;

/// <summary>The engine's namespaces form layers: each uses only those below it, so no two of them lean on each other.</summary>
public class EngineLayerTests
{
    private const string Engine = "Roadsmith.Platform";

    // Lowest first. A namespace may use the namespaces of the layers below its own, never one beside
    // it or above it; a namespace's sub-namespaces (SceneFiles.Values) belong to it.
    private static readonly string[][] Layers =
    [
        ["Diagnostics", "Clock"],
        ["Storage"],
        ["Core"],
        ["Animation", "Haptics", "Language", "Painting", "Particles", "Paths", "Physics", "Sound"],
        ["SceneFiles", "Settings"],
        ["Rendering", "Timeline", "UI"],
        ["Tweens"],
        ["Testing"],
    ];

    public static TheoryData<string> Namespaces() => new(Layers.SelectMany(layer => layer));

    [Theory]
    [MemberData(nameof(Namespaces))]
    public void A_namespace_uses_only_the_layers_below_it(string name)
    {
        int level = Array.FindIndex(Layers, layer => layer.Contains(name));
        var notBelow = Layers.Skip(level).SelectMany(layer => layer).Where(other => other != name).Select(other => $"{Engine}.{other}").ToArray();

        var result = Types.InAssembly(typeof(Component).Assembly)
            .That().ResideInNamespaceMatching($@"^{Engine}\.{name}(\.|$)")
            .Should().NotHaveDependencyOnAny(notBelow)
            .GetResult();

        Rules.Hold(result, level == 0 ? $"{Engine}.{name} may use no other engine namespace" : $"{Engine}.{name} may use only {Below(level)}");
    }

    [Fact]
    public void Every_engine_namespace_has_its_place_in_the_layers()
    {
        var placed = Layers.SelectMany(layer => layer).ToHashSet(StringComparer.Ordinal);
        var found = typeof(Component).Assembly.GetTypes()
            .Select(t => t.Namespace)
            .Where(ns => ns is not null && (ns == Engine || ns.StartsWith(Engine + ".", StringComparison.Ordinal)))
            .Select(ns => ns == Engine ? "(the root namespace)" : ns![(Engine.Length + 1)..].Split('.')[0])
            .ToHashSet(StringComparer.Ordinal);

        Assert.Empty(found.Except(placed).Order(StringComparer.Ordinal));
        Assert.Empty(placed.Except(found).Order(StringComparer.Ordinal));
    }

    private static string Below(int level) => string.Join(", ", Layers.Take(level).SelectMany(layer => layer));
}
