/*
 * Exercises canvas fades, random material picks and props that shrink away when hit, each in a
 * small scene loaded from JSON. The constructor fills a content folder with two materials and
 * makes the game from it, with a frame as long as a physics step. Tests then load a scene through
 * a helper, move a kinematic body by setting its position, and step time to see the reaction.
 * Positions are set before the frames run, since contacts are found while the game steps.
 */
using System.Numerics;
using DefaultNamespace.UI;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Presentation;

/// <summary>Fading panels, random materials and props that vanish when bumped.</summary>
public sealed class PanelAndPropTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly TestGame _game;

    public PanelAndPropTests()
    {
        // Both materials are added before the game is made from this content, so that scenes can
        // name them.
        _content.AddAsset("red", """{ "type": "SharedMaterial", "color": "#FF0000" }""");
        _content.AddAsset("blue", """{ "type": "SharedMaterial", "color": "#0000FF" }""");
        _game = _content.NewGame();
        // With one physics step to a frame, a single frame after a body is moved is enough for its
        // contact to be noticed.
        _game.FrameTime = GameTime.PhysicsStep;
    }

    public void Dispose()
    {
        // The game goes first because it was made from the content.
        _game.Dispose();
        _content.Dispose();
    }

    private CanvasGroup Group => _game.Object("panel").GetComponent<CanvasGroup>()!;

    [Fact]
    public void TheAnimatorSwitchesRaycastsAtOnceAndFadesInAFifthOfASecond()
    {
        _game.LoadJson("""
            { "objects": [ { "id": "panel", "components": [
              { "type": "CanvasGroup", "alpha": 0, "blocksRaycasts": false }, { "type": "CanvasGroupAnimator" } ] } ] }
            """);
        var animator = _game.Find<CanvasGroupAnimator>();
        animator.SwitchOn();
        Assert.True(Group.blocksRaycasts);
        _game.Seconds(0.1f);
        // The wide range shows that the fade is under way at half time without fixing the shape of
        // its curve.
        Assert.InRange(Group.alpha, 0.05f, 0.95f);
        _game.Seconds(0.1f);
        Assert.Equal(1f, Group.alpha);

        animator.SwitchOff();
        Assert.False(Group.blocksRaycasts);
        _game.Seconds(0.2f);
        Assert.Equal(0f, Group.alpha);
    }

    [Fact]
    public void AnAnimatorWithoutAGroupSaysSoOnceAndDoesNothing()
    {
        _game.LoadJson("""{ "objects": [ { "id": "panel", "components": [ { "type": "CanvasGroupAnimator" } ] } ] }""");
        var animator = _game.Find<CanvasGroupAnimator>();
        animator.SwitchOn();
        animator.SwitchOff();
        _game.Frames(2);
        // Two calls without a group must leave one message between them, not one for each call.
        Assert.Single(_game.Log.Entries, e => e.Message.Contains("no CanvasGroup"));
        Assert.Equal(0, _game.Context.FailureCount);
    }

    // A zone with a fading panel, and a walker with a trigger body that the test moves in and out.
    private void LoadZone(string walkerTag, bool blocks) => _game.LoadJson($$"""
        { "objects": [
          { "id": "panel", "components": [ { "type": "CanvasGroup", "alpha": 0, "blocksRaycasts": false } ] },
          { "id": "zone", "components": [
            { "type": "BoxCollider", "isTrigger": true, "size": [4, 2, 4] },
            { "type": "CanvasGroupPlayerTrigger", "_group": "@panel", "_activateBlocksRaycasts": {{(blocks ? "true" : "false")}} } ] },
          { "id": "walker", "tag": "{{walkerTag}}", "position": [0, 0, -30], "components": [
            { "type": "Rigidbody", "isKinematic": true }, { "type": "BoxCollider", "isTrigger": true } ] } ] }
        """);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePlayerEnteringTheZoneFadesThePanelInAndLeavingFadesItOut(bool blocks)
    {
        LoadZone("Player", blocks);
        var walker = _game.Object("walker").Transform;
        // The walker jumps from z = -30 to the middle of a zone that reaches 2 units either way in
        // x and z, so it enters within one frame.
        walker.Position = Vector3.Zero;
        _game.Frames(1);
        // Raycasts switch at the start of the fade, not at its end.
        Assert.Equal(blocks, Group.blocksRaycasts);
        Assert.True(Group.alpha < 1f);
        // The fade takes 0.2 s, so 0.25 s more leaves a margin for the frame on which it began.
        _game.Seconds(0.25f);
        Assert.Equal(1f, Group.alpha);

        walker.Position = new Vector3(0f, 0f, -30f);
        _game.Frames(1);
        Assert.False(Group.blocksRaycasts);
        _game.Seconds(0.25f);
        Assert.Equal(0f, Group.alpha);
    }

    [Fact]
    public void SomethingNotTaggedPlayerLeavesThePanelAlone()
    {
        // Raycast blocking is asked for here, so the final check that it is off can fail if the
        // tag is ignored.
        LoadZone("Untagged", blocks: true);
        _game.Object("walker").Transform.Position = Vector3.Zero;
        _game.Seconds(0.5f);
        Assert.Equal(0f, Group.alpha);
        Assert.False(Group.blocksRaycasts);
    }

    /// <summary>
    /// The box starts out blue and the list is passed as raw JSON. With changeOnStart the first
    /// pick has already been made by the time this returns.
    /// </summary>
    private MeshRenderer LoadBox(string materials, bool changeOnStart = true)
    {
        _game.LoadJson($$"""
            { "objects": [ { "id": "box", "components": [
              { "type": "MeshRenderer", "material": "blue" },
              { "type": "RandomMaterial", "_renderer": "@box", "_changeOnStart": {{(changeOnStart ? "true" : "false")}}, "_materials": {{materials}} } ] } ] }
            """);
        return _game.Object("box").GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void WithOneMaterialTheRandomPickIsAlwaysIt()
    {
        var box = LoadBox("""["red"]""");
        Assert.Equal("red", box.material!.AssetName);
        var random = _game.Find<RandomMaterial>();
        for (int i = 0; i < 20; i++)
        {
            random.ChangeMaterial();
            Assert.Equal("red", box.material!.AssetName);
        }
    }

    [Fact]
    public void TheRandomPickReachesEveryMaterialOfTheList()
    {
        var box = LoadBox("""["red", "blue"]""", changeOnStart: false);
        Assert.Equal("blue", box.material!.AssetName);
        var random = _game.Find<RandomMaterial>();
        var seen = new HashSet<string>();
        // If both materials are equally likely, 40 picks miss one of them with a chance of 2 in
        // 2^40, so a failure points to the pick and not to bad luck.
        for (int i = 0; i < 40; i++)
        {
            random.ChangeMaterial();
            seen.Add(box.material!.AssetName);
        }
        // Sorting the names makes the comparison independent of which material came up first.
        Assert.Equal(["blue", "red"], seen.Order());

        var red = (SharedMaterial)_game.Context.Content.Asset("red", typeof(SharedMaterial));
        random.SetMaterial(red);
        Assert.Same(red, box.material);
    }

    [Fact]
    public void AnEmptyListLeavesTheMaterialAsItIs()
    {
        // The list is empty for the pick at the start as well as for the explicit call, and
        // neither may clear the blue material or throw.
        var box = LoadBox("[]");
        _game.Find<RandomMaterial>().ChangeMaterial();
        Assert.Equal("blue", box.material!.AssetName);
    }

    // A prop with a solid box, and a solid kinematic bumper that the test drives into it.
    private void LoadProp(bool effect) => _game.LoadJson($$"""
        { "objects": [
          { "id": "puff", "active": true, "position": [50, 0, 50], "components": [ { "type": "ParticleSystem", "playOnAwake": false } ] },
          { "id": "prop", "position": [2, 0, 3], "components": [
            { "type": "BoxCollider", "size": [1, 1, 1] },
            { "type": "DestroyOnCollision"{{(effect ? ", \"_collisionEffect\": \"@puff\"" : "")}} } ] },
          { "id": "bumper", "position": [2, 0, -20], "components": [
            { "type": "Rigidbody", "isKinematic": true }, { "type": "BoxCollider", "size": [1, 1, 1] } ] } ] }
        """);

    /// <summary>
    /// The prop's box spans z 2.5 to 3.5. At z = 2.4 the bumper spans 1.9 to 2.9, so they overlap
    /// by 0.4; at z = -20 they are far apart.
    /// </summary>
    private void Bump(bool on) => _game.Object("bumper").Transform.Position = on ? new Vector3(2f, 0f, 2.4f) : new Vector3(2f, 0f, -20f);

    /// <summary>
    /// A clone's name starts with the source's name and a bracket, so the bracket in the prefix
    /// keeps the source object itself out of the list.
    /// </summary>
    private List<SceneObject> Clones => _game.Scene.AllObjects().Where(o => o.Name.StartsWith("puff(", StringComparison.Ordinal)).ToList();

    [Fact]
    public void WithoutAnEffectABumpedPropOnlyShrinksAndGoesAfterThirtyFiveHundredths()
    {
        LoadProp(effect: false);
        var prop = _game.Object("prop");
        Bump(true);
        _game.Frames(1);
        Assert.True(prop.Transform.LocalScale.X < 1f);
        _game.Seconds(0.32f);
        // One frame and 0.32 s are still short of 0.35 s, so the prop must be there, if smaller.
        // The next 0.06 s passes the limit.
        Assert.False(prop.IsDestroyed);
        Assert.True(prop.Transform.LocalScale.X > 0f);
        _game.Seconds(0.06f);
        Assert.True(prop.IsDestroyed);
        Assert.Empty(Clones);
    }

    [Fact]
    public void EachBumpClonesTheEffectHalfAUnitAboveTheProp()
    {
        LoadProp(effect: true);
        var prop = _game.Object("prop");
        Bump(true);
        _game.Frames(1);
        var clone = Assert.Single(Clones);
        // The prop stands at (2, 0, 3) and the source effect at (50, 0, 50), so this position can
        // come from the prop alone.
        Assert.Equal(new Vector3(2f, 0.5f, 3f), clone.Transform.Position);
        Assert.Equal(Quaternion.Identity, clone.Transform.Rotation);

        // A second bump during the shrink: another effect; the clones outlive the prop.
        Bump(false);
        // A frame spent apart ends the first contact, so that the next overlap counts as a new
        // collision.
        _game.Frames(1);
        Bump(true);
        _game.Frames(1);
        Assert.Equal(2, Clones.Count);
        _game.Seconds(0.5f);
        Assert.True(prop.IsDestroyed);
        Assert.Equal(2, Clones.Count);
    }

    [Fact]
    public void AToppledPropFallsAwayFromWhatBumpedIt()
    {
        LoadProp(effect: false);
        _game.Object("prop").AddComponent<Topple>();
        var prop = _game.Object("prop").Transform;
        Bump(true);
        // Stopping at 0.3 s catches the prop before it is destroyed at 0.35 s, while its transform
        // can still be read.
        _game.Seconds(0.3f);
        // The bumper came from -z, so the top leans towards +z.
        Assert.True(prop.Up.Z > 0.9f, $"up is {prop.Up}");
        // Bumper and prop share x = 2, so the push runs along z and there must be no sideways
        // lean.
        Assert.InRange(prop.Up.X, -0.01f, 0.01f);
    }
}
