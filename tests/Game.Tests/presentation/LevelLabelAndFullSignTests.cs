/*
 * Checks two displays that follow game state: the label that prints the stored level number, and
 * the sign that appears while a shelf is full. Both tests load a JSON scene through a shared scene
 * helper; the first sets the store before loading, the second fills and empties the shelf and
 * gives the sign time to animate after each change.
 */
using System.Numerics;
using Game.Resources;
using Roadsmith.Game.Tests.Resources;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform;

namespace Roadsmith.Game.Tests.Presentation;

public sealed class LevelLabelAndFullSignTests
{
    /// <summary>
    /// A null level leaves the key unset, which has to read as level 1. The format argument is
    /// spliced in after the label's last property, so it brings its own leading comma.
    /// </summary>
    [Theory]
    [InlineData(null, "", "Level 1")]
    [InlineData(3, "", "Level 3")]
    [InlineData(12, ", \"_format\": \"Stage {0}!\"", "Stage 12!")]
    public void TheLevelLabelShowsTheStoredLevelInItsFormat(int? stored, string format, string expected)
    {
        using var content = TestContent.SavingAll();
        using var game = content.NewGame();
        if (stored is { } level) game.Store.SetInt("Level", level);
        game.LoadJson(LevelScene.With($$"""
            { "id": "label", "components": [ { "type": "TextLabel", "text": "?" }, { "type": "LevelLabel", "_label": "@label"{{format}} } ] }
            """));
        Assert.Equal(expected, game.Object("label").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void TheFullSignPopsInWhenTheShelfFillsAndOutWhenItHasRoom()
    {
        using var game = ResourceScene.NewGame();
        game.LoadJson(ResourceScene.With("""
            { "id": "shelf", "template": "res-shelf", "components": [ { "type": "ResourceHolder", "_maxCount": 2, "_startCount": 0 } ] },
            { "id": "fullSign", "position": [0, 3, 0], "scale": [2, 2, 2], "components": [ { "type": "Sign" } ] },
            { "id": "watch", "components": [ { "type": "ShelfFullSign", "_holder": "@shelf", "_sign": "@fullSign" } ] }
            """));
        var shelf = game.Find<ResourceHolder>();
        var sign = game.Object("fullSign");
        // The sign is authored at scale 2 but must be shrunk to zero within the first frame, as
        // the shelf starts empty.
        game.Frames(1);
        Assert.Equal(Vector3.Zero, sign.Transform.LocalScale);

        Assert.True(shelf.TakeItem(game.NewAsphalt()));
        game.Seconds(1f);
        // One item of two is not full, so even a whole second must not bring the sign in.
        Assert.Equal(Vector3.Zero, sign.Transform.LocalScale);

        Assert.True(shelf.TakeItem(game.NewAsphalt()));
        game.Seconds(0.6f);
        Assert.True(sign.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), sign.Transform.LocalScale);

        // Taking one item back makes room again, which both shrinks the sign and deactivates it.
        shelf.GetLastItem();
        game.Seconds(0.4f);
        Assert.False(sign.ActiveSelf);
        Assert.Equal(Vector3.Zero, sign.Transform.LocalScale);

        // Filling the shelf a second time shows that the sign returns to its authored scale,
        // although its current scale was zero when the pop-in began.
        Assert.True(shelf.TakeItem(game.NewAsphalt()));
        game.Seconds(0.6f);
        Assert.True(sign.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), sign.Transform.LocalScale);
    }
}
