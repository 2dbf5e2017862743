/*
 * Checks how a single asphalt item leaves the game and how it answers the calls of the stack
 * interface. Load places the item either loose in the scene or two levels deep in a small
 * hierarchy, and the tests then act on it through IStack alone, reading the results from its scene
 * object.
 */
using System.Numerics;

namespace Roadsmith.Game.Tests.Paving;

public sealed class StackItemTests : IDisposable
{
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    private SceneObject ItemObject => _level.Game.Object("item");
    private IStack Item => ItemObject.GetComponent<IStack>()!;

    /// <summary>
    /// In a stack the item hangs under hold, which hangs under hands, so its world position is
    /// (0.5, 1.25, 3); loose, it is the local position itself.
    /// </summary>
    private void Load(bool inAStack)
    {
        string item = """
            { "id": "item", "position": [0.5, 0.25, 0], "components": [
              { "type": "BoxCollider", "isTrigger": true }, { "type": "Asphalt", "_collider": "@item" } ] }
            """;
        _level.Load(inAStack
            ? $$"""{ "id": "hands", "position": [0, 0, 3], "children": [ { "id": "hold", "position": [0, 1, 0], "children": [ {{item}} ] } ] }"""
            : item);
    }

    [Theory]
    [InlineData(true, "hands")]
    [InlineData(false, null)]
    public void ADisappearingItemStepsOutOfItsStackShrinksAwayAndIsDestroyed(bool inAStack, string? newParent)
    {
        Load(inAStack);
        var item = ItemObject;
        // Taken before the call, because the new parent has another origin and the item must not
        // jump when it changes.
        var world = item.Transform.Position;

        Item.Disappear();

        Assert.Equal(newParent, item.Transform.Parent?.Object.Name);
        Assert.True(Vector3.Distance(world, item.Transform.Position) < 1e-5f);
        // Caught midway through shrinking; at 0.45 s in total the object has to be gone.
        _level.Game.Seconds(0.2f);
        Assert.InRange(item.Transform.LocalScale.X, 0.01f, 0.99f);
        _level.Game.Seconds(0.25f);
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void TheStackItemHooksHideDisableAndCancel()
    {
        Load(inAStack: false);
        var tweens = _level.Game.Context.GetSystem<Tweens>();
        // A running tween, so that there is something for DisableAllTweens to cancel.
        tweens.Scale(ItemObject, Vector3.Zero, 1f);

        Item.DisableAllTweens();
        Item.DisablePickUp();
        Item.ItemFromSpawed(Item);
        Assert.False(tweens.IsTweening(ItemObject));
        Assert.False(ItemObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(ItemObject.ActiveSelf);

        Item.OnFromSupplytake();
        Assert.False(ItemObject.ActiveSelf);
        Assert.Equal(ItemsType.asphalt, Item.type);
        Assert.True(Item.pivotInCenter);
    }
}
