/*
 * Runs the carried item's squash and the purchase shake one frame at a time on a level loaded from
 * JSON. Both effects are brief and end where they began, so each test latches a flag over a window
 * of frames and then checks that the resting value is back. The level belongs to one test case and
 * is disposed after it.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Presentation;

/// <summary>The worker's stack and the camera on the shipped templates and level.</summary>
public sealed class StackAndShakeTests : IDisposable
{
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void AnItemSquashesAsItSettlesOnTheStackAndEndsAtItsOwnSize()
    {
        _level.Load(PavingLevel.WorkerAt(0, 0) + ", " + PavingLevel.LooseAsphaltAt("a", 6, 0));
        var item = _level.Game.Object("a");
        var model = item.Transform.GetChild(0);
        var rest = model.LocalScale;
        _level.Steps(1);
        Assert.True(_level.Hands.TakeItem(item.GetComponent<IStack>()!));

        bool squashed = false;
        for (int i = 0; i < 60; i++)
        {
            _level.Game.Frames(1);
            // Height and width must differ in the same frame, so a uniform shrink does not count:
            // at rest height 1, 0.94 passes and 0.96 does not.
            squashed |= model.LocalScale.Y < rest.Y * 0.95f && model.LocalScale.X > rest.X;
        }
        Assert.True(squashed, "the item never squashed");
        Assert.Equal(rest, model.LocalScale);
    }

    [Theory]
    [InlineData(300, true, true)]
    [InlineData(100, true, false)]
    [InlineData(300, false, false)]
    public void ABigPurchaseShakesTheViewUnlessMotionIsReduced(int price, bool shakeOn, bool shakes)
    {
        // The threshold of 250 lies between the two prices tested, 100 and 300.
        _level.Load(PavingLevel.WorkerAt(0, 0) + """
            , { "id": "camera", "tag": "MainCamera", "position": [0, 15, -11], "components": [ { "type": "Camera" },
                { "type": "PurchaseShake", "_wallet": "@worker", "_bigSpend": 250 } ] }
            """);
        var camera = _level.Game.Object("camera");
        var before = camera.Transform.Position;
        _level.Game.Context.GetSystem<PlayerSettings>().SetReducedMotion(!shakeOn);
        _level.Wallet.AddMoney(1000);
        Assert.True(_level.Wallet.Buy(price));

        bool moved = false;
        for (int i = 0; i < 12; i++)
        {
            _level.Game.Frames(1);
            moved |= camera.GetComponent<Camera>()!.shakeOffset != Vector3.Zero;
        }
        // For the rows expecting no shake, this requires a zero offset after all twelve frames.
        Assert.Equal(shakes, moved);
        _level.Game.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, camera.GetComponent<Camera>()!.shakeOffset);
        Assert.Equal(before, camera.Transform.Position);
    }
}
