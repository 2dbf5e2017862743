/*
 * Checks how a trash bin takes items out of a worker's hands: the pace of the losses, the flight
 * of a thrown item and which colliders count. The tests load the same small scene through Load,
 * fill the hands, then move the worker between InBin and ResourceScene.Away while simulated time
 * passes. One frame is stepped after the worker is placed in the bin, so that the entry has been
 * noticed before anything is measured.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Resources;

public sealed class TrashBinTests : IDisposable
{
    private static readonly Vector3 InBin = new(5f, 0f, 5f);

    private readonly TestGame _game = ResourceScene.NewGame();

    public void Dispose() => _game.Dispose();

    private Hands Hands => _game.Find<Hands>();

    private void Load(float delay) => _game.LoadJson(ResourceScene.With($$"""
        { "id": "bin", "template": "res-trash-bin", "position": [5, 0, 5], "components": [ { "type": "TrashBin", "_trashDelay": {{delay}} } ] },
        { "id": "crate", "position": [5, 0, -40], "components": [
          { "type": "Rigidbody", "isKinematic": true }, { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] } ] }
        """));

    [Theory]
    // Hands that stay lose the first item at once and one more per delay until empty.
    [InlineData(0.3f, 3, 3, 1.0f, new[] { 0.0f, 0.3f, 0.6f })]
    // Leaving right after entering costs exactly one item.
    [InlineData(0.3f, 3, 1, 0.0f, new[] { 0.0f })]
    [InlineData(0.3f, 5, 2, 0.3f, new[] { 0.0f, 0.3f })]
    // A delay of 0 throws one item per frame.
    [InlineData(0f, 3, 3, 1.0f, new[] { 0.0f, 0.02f, 0.04f })]
    // Empty hands: nothing happens.
    [InlineData(0.3f, 0, 0, 1.0f, new float[0])]
    public void HandsInsideLoseTheirNewestItemsAtTheBinsPace(float delay, int carried, int lost, float stay, float[] lostAt)
    {
        Load(delay);
        var hands = _game.GiveAsphalt(carried);
        var counts = _game.RecordCounts(hands);
        _game.Place("worker", InBin);
        _game.Frames(1);
        float entered = _game.Time.Time;
        _game.Seconds(stay);
        _game.Place("worker", ResourceScene.Away);
        // This extra second would expose a bin that kept throwing: with 5 items and a stay of 0.3
        // the count has to stop at 3.
        _game.Seconds(1f);

        Assert.Equal(carried - lost, hands.ItemsAmount());
        // Times count from the frame that noticed the entry, so the first loss reads 0. Rounding
        // to three places hides the drift of summed frame times.
        Assert.Equal(lostAt, counts.Select(c => MathF.Round(c.Time - entered, 3)));
    }

    [Fact]
    public void AThrownItemFliesIntoTheBinWhileItShrinksAndIsThenDestroyed()
    {
        Load(0.3f);
        var hands = _game.GiveAsphalt(2);
        _game.Seconds(0.5f);
        _game.Place("worker", InBin);
        _game.Frames(1);
        _game.Place("worker", ResourceScene.Away);
        var bin = _game.Object("bin").Transform;
        // The new parent tells the thrown item from the one still held, and it puts LocalPosition
        // in the bin's space, where mouth is given too.
        var thrown = _game.Scene.FindAll<Asphalt>().Single(a => a.Transform.Parent == bin);
        var mouth = new Vector3(0f, 1f, 0f);
        float before = Vector3.Distance(thrown.Transform.LocalPosition, mouth);
        _game.Seconds(0.2f);
        Assert.InRange(thrown.Transform.LocalScale.X, 0.01f, 0.99f);
        Assert.True(Vector3.Distance(thrown.Transform.LocalPosition, mouth) < before);
        _game.Seconds(0.2f);
        Assert.True(thrown.Object.IsDestroyed);
        Assert.Equal(1, hands.ItemsAmount());
    }

    [Fact]
    public void CollidersWithoutHandsNeitherStartNorStopTheBin()
    {
        Load(0.3f);
        var hands = _game.GiveAsphalt(3);
        _game.Place("crate", InBin);
        _game.Seconds(0.5f);
        Assert.Equal(3, hands.ItemsAmount());
        _game.Place("worker", InBin);
        _game.Frames(1);
        _game.Place("crate", ResourceScene.Away);
        // One item goes on entry and a second after 0.3 seconds, leaving 3 - 2 = 1. If the crate's
        // exit had stopped the bin, 2 would remain.
        _game.Seconds(0.35f);
        Assert.Equal(1, hands.ItemsAmount());
    }
}
