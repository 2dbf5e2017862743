/*
 * Loads small scenes into a TestGame and checks what the renderer is given: the camera that
 * Camera.Main picks, and the components RenderWorld lists while objects are switched, cloned,
 * destroyed or replaced by another scene. The tests fetch the RenderWorld once with GetSystem and
 * keep it, so its lists must follow changes made after the fetch. Ids reduces the mesh list to
 * sorted file ids, which keeps those checks free of listing order, and the test with many
 * renderers compares sets for the same reason.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Rendering;

/// <summary>The render data the renderer reads: which components are live, and which camera is the main one.</summary>
public sealed class RenderWorldTests
{
    // Each camera: "T" tagged MainCamera, "U" untagged; "-" after it: its object is inactive; "x": the component is disabled.
    [Theory]
    [InlineData("U T", "c1")]
    [InlineData("U U", "c0")]
    [InlineData("T- U", "c1")]
    [InlineData("Tx T", "c1")]
    [InlineData("Tx U", "c1")]
    [InlineData("U- Ux", null)]
    [InlineData("", null)]
    public void TheMainCameraIsTheFirstLiveTaggedOneElseTheFirstLiveOne(string cameras, string? expected)
    {
        using var game = new TestGame();
        var parts = cameras.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Each part becomes one object whose id is "c" plus its position. "Tx U" gives c0, tagged
        // but with its camera disabled, and c1, untagged and live, so c0 is passed over and c1 is
        // expected.
        var objects = parts.Select((p, i) => $$"""
            { "id": "c{{i}}", "tag": "{{(p[0] == 'T' ? "MainCamera" : "Untagged")}}", "active": {{(p.Contains('-') ? "false" : "true")}},
              "components": [ { "type": "Camera", "enabled": {{(p.Contains('x') ? "false" : "true")}} } ] }
            """);
        game.LoadJson($$"""{ "objects": [ {{string.Join(", ", objects)}} ] }""");

        var main = Camera.Main(game.Scene);

        // With no live camera, as in "U- Ux", main is null and the ?. passes that null on to match
        // the expected one.
        Assert.Equal(expected, main?.Object.FileId);
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreListed()
    {
        using var game = new TestGame();
        game.LoadJson("""
            { "objects": [
              { "id": "a", "components": [ { "type": "MeshRenderer" }, { "type": "WorldLabel", "text": "a" }, { "type": "BlobShadow" }, { "type": "GroundSprite" } ] },
              { "id": "b", "components": [ { "type": "MeshRenderer", "mesh": "Sphere" } ] },
              { "id": "parent", "active": false, "children": [ { "id": "c", "components": [ { "type": "MeshRenderer" } ] } ] } ] }
            """);
        var world = game.Scene.GetSystem<RenderWorld>();
        // c is missing although nothing switches it off itself: its parent is inactive, and that
        // is enough to keep it out.
        Assert.Equal(["a", "b"], Ids(world));
        Assert.Equal(1, world.Labels.Length);
        Assert.Equal(1, world.BlobShadows.Length);
        Assert.Equal(1, world.GroundSprites.Length);

        game.Object("parent").SetActive(true);
        Assert.Equal(["a", "b", "c"], Ids(world));

        // The two ways off the list are taken side by side: a loses its component, b its whole
        // object.
        game.Object("a").GetComponent<MeshRenderer>()!.Enabled = false;
        game.Object("b").SetActive(false);
        Assert.Equal(["c"], Ids(world));

        game.Context.Destroy(game.Object("c"));
        // The list is read only after a frame has run, so this does not pin down what it holds
        // between Destroy and the end of that frame.
        game.Frames(1);
        Assert.Empty(Ids(world));

        game.Object("a").GetComponent<MeshRenderer>()!.Enabled = true;
        game.Object("b").SetActive(true);
        // a and b come back by undoing what took them off, while the destroyed c stays away.
        Assert.Equal(["a", "b"], Ids(world));
    }

    [Fact]
    public void ClonesAreListedAndANewSceneStartsEmpty()
    {
        using var game = new TestGame();
        game.LoadJson("""{ "objects": [ { "id": "a", "components": [ { "type": "MeshRenderer" }, { "type": "PaintableTexture" } ] } ] }""");
        var copy = game.Context.Instantiate(game.Object("a"));
        var world = game.Scene.GetSystem<RenderWorld>();
        Assert.Equal(2, world.Meshes.Length);
        // The copy's renderer must be tied to the PaintableTexture on the copy; tied to the
        // original's, painting one object would show on both.
        Assert.Same(copy.GetComponent<PaintableTexture>(), copy.GetComponent<MeshRenderer>()!.PaintedTexture);

        game.LoadJson("""{ "objects": [ { "id": "b" } ] }""", "other");

        Assert.Equal(0, game.Scene.GetSystem<RenderWorld>().Meshes.Length);
        // The world of the replaced scene is emptied too, so code still holding it sees no meshes
        // of the old scene.
        Assert.Equal(0, world.Meshes.Length);
    }

    [Fact]
    public void ManyRenderersComeAndGoWithoutLosingAny()
    {
        using var game = new TestGame();
        var objects = new List<SceneObject>();
        game.Build(scene =>
        {
            for (int i = 0; i < 200; i++)
            {
                var o = scene.CreateObject("o" + i);
                o.AddComponent<MeshRenderer>();
                objects.Add(o);
            }
        });
        var world = game.Scene.GetSystem<RenderWorld>();
        // The fixed seed repeats the same switches on each run, so a failure can be reproduced.
        var random = new Random(5);
        var expected = new HashSet<SceneObject>(objects);
        for (int step = 0; step < 2000; step++)
        {
            var o = objects[random.Next(objects.Count)];
            // The drawn state may be the one the object already has, so repeated SetActive calls
            // are covered as well; Add and Remove on the expected set put up with that.
            bool on = random.Next(2) == 0;
            o.SetActive(on);
            if (on) expected.Add(o); else expected.Remove(o);
        }
        var listed = new HashSet<SceneObject>();
        // Add returns false for an object seen before. The set comparison below would hide such a
        // double entry.
        foreach (var r in world.Meshes) Assert.True(listed.Add(r.Object), "listed twice");
        Assert.True(expected.SetEquals(listed));
    }

    private static string[] Ids(RenderWorld world)
    {
        var ids = new List<string>();
        foreach (var r in world.Meshes) ids.Add(r.Object.FileId!);
        ids.Sort(StringComparer.Ordinal);
        return ids.ToArray();
    }
}
