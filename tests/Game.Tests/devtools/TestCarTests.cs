using System.Numerics;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.DevTools;

/// <summary>The test painter: its texture, where its marks land, and marks that reach past the texture's edge.</summary>
public sealed class TestCarTests : IDisposable
{
    private static readonly uint White = new Color(1f, 1f, 1f).ToRgba32();
    private static readonly uint Black = new Color(0f, 0f, 0f).ToRgba32();

    private readonly TestContent _content = new();
    private readonly TestGame _game;

    public TestCarTests()
    {
        _content.AddAsset("paint", """{ "type": "SharedMaterial" }""");
        _game = _content.NewGame();
    }

    public void Dispose()
    {
        _game.Dispose();
        _content.Dispose();
    }

    // A 4 x 8 pad centred on the origin: on its top u = (x + 2) / 4 and v = (z + 4) / 8.
    private TestCar Load(float x, float z, string extra = "")
    {
        _game.LoadJson(FormattableString.Invariant($$"""
            { "objects": [
              { "id": "pad", "scale": [4, 0.1, 8], "components": [ { "type": "BoxCollider" } ] },
              { "id": "car", "position": [{{x}}, 1, {{z}}], "components": [ { "type": "TestCar", "_mat": "paint"{{extra}} } ] } ] }
            """));
        return _game.Find<TestCar>();
    }

    private SharedMaterial Paint => (SharedMaterial)_game.Context.Content.Asset("paint", typeof(SharedMaterial));

    private static int Count(RuntimeTexture t, uint colour)
    {
        int n = 0;
        foreach (var p in t.Pixels) if (p == colour) n++;
        return n;
    }

    [Fact]
    public void AtStartItPutsABlackPointFilteredTextureOnTheMaterial()
    {
        var car = Load(50f, 50f);
        var tex = car.Texture!;
        Assert.Equal((400, 800), (tex.Width, tex.Height));
        Assert.Equal(FilterMode.Point, tex.Filter);
        Assert.Equal(WrapMode.Clamp, tex.Wrap);
        Assert.Equal(400 * 800, Count(tex, Black));
        Assert.Same(tex, Paint.GetTexture(TestCar.TextureSlot));
        Assert.Contains(_game.Log.Entries, e => e.Message == "400");

        // Off the pad the ray finds nothing: nothing changes and nothing is uploaded again.
        int revision = tex.Revision;
        _game.Frames(3);
        Assert.Equal(revision, tex.Revision);
    }

    [Fact]
    public void AMarkLandsWhereTheRayHitsFromItsLowerLeftPixel()
    {
        // u · 400 = 300.5 and v · 800 = 200.5: the mark starts at (300 − 20, 200 − 3).
        var car = Load(1.005f, -1.995f);
        _game.Frames(1);
        var tex = car.Texture!;
        Assert.Equal((280, 197), car.LastMark);
        Assert.Equal(40 * 6, Count(tex, White));
        foreach (var (x, y, white) in new[] { (280, 197, true), (319, 202, true), (279, 197, false), (320, 202, false), (300, 196, false), (300, 203, false) })
            Assert.Equal(white ? White : Black, tex.Pixels[y * 400 + x]);
    }

    [Theory]
    [InlineData(-1.955f, 3.955f, 24 * 6)]  // the lower-left pixel left of the texture: cut at x = 0
    [InlineData(1.999f, -3.999f, 21 * 3)]  // past the right and bottom edges at once
    public void AMarkReachingPastTheEdgeIsCutThere(float x, float z, int whites)
    {
        var car = Load(x, z);
        _game.Frames(2);
        Assert.Equal(whites, Count(car.Texture!, White));
        Assert.Equal(0, _game.Context.FailureCount);
    }

    [Fact]
    public void AScaleThatGivesNoUsableTextureIsReportedAndPaintsNothing()
    {
        var car = Load(0f, 0f, """, "scale": [0, 2]""");
        _game.Frames(2);
        Assert.Null(car.Texture);
        Assert.False(Paint.HasTexture(TestCar.TextureSlot));
        Assert.Single(_game.Log.Entries, e => e.Message.Contains("texture; expected 1 to"));
        Assert.Equal(0, _game.Context.FailureCount);
    }
}
