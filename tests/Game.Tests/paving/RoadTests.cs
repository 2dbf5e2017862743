using System.Globalization;
using System.Numerics;

namespace Roadsmith.Game.Tests.Paving;

public sealed class RoadTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Load swaps in another level when road saving is to be off.
    /// </summary>
    private PavingLevel _level = new();
    /// <summary>
    /// Adds up over all loads in a test, since Load hooks the new road each time without resetting
    /// it.
    /// </summary>
    private int _completions;

    public void Dispose() => _level.Dispose();

    private SceneObject RoadObject => _level.Game.Object("road");
    private Road Road => _level.Road("road");
    private PaintableTexture Texture => RoadObject.GetComponent<PaintableTexture>()!;
    private SceneObject Done => _level.Game.Object("roadDone");
    private string SaveKey => RoadObject.InstanceId.ToString(CultureInfo.InvariantCulture);

    /// <summary>One 2 × 8 road (16 × 64 = 1024 texels) whose counter publishes every frame, and a second road far away.</summary>
    private void Load(float minPercentage = 0.75f, bool doneVisible = false, bool saveRoads = true)
    {
        // The level is swapped only before its first scene. A second Load with saving off must
        // keep the level and its store, or paint left behind could not be tested.
        if (!saveRoads && _level.Game.Context.ActiveScene is null)
        {
            _level.Dispose();
            _level = new PavingLevel(saveRoads: false);
        }
        string scene = PavingLevel.RoadAt("road", 0, 0, minPercentage: minPercentage, recount: 0) + ", " + PavingLevel.RoadAt("other", 50, 50);
        // A plain text replacement: it has no effect, and raises no error, if the scene text
        // spells this object differently.
        if (doneVisible) scene = scene.Replace("""{ "id": "roadDone", "active": false""", """{ "id": "roadDone", "active": true""");
        _level.Load(scene);
        Road.onComplete += () => _completions++;
    }

    /// <summary>Paints whole rows from the bottom until <paramref name="texels"/> are white.</summary>
    private void PaintTo(int texels)
    {
        // Full rows first, then the remainder in the row above: 769 gives 48 rows of 16 and one
        // texel in row 48. For 768 the remainder is zero wide.
        Texture.FillRect(0, 0, 16, texels / 16, PavingLevel.Paint);
        Texture.FillRect(0, texels / 16, texels % 16, 1, PavingLevel.Paint);
        _level.Steps(1);
    }

    [Fact]
    public void APaintedShareOfExactlyTheThresholdIsNotEnoughAndTheNextTexelIs()
    {
        Load(minPercentage: 0.75f);
        // 768 of 1024 is exactly 0.75, so the share must exceed the threshold. The layer changes
        // from 8 to 0 along with the completion.
        PaintTo(768);
        Assert.Equal((0, 8), (_completions, RoadObject.Layer));

        PaintTo(769);
        Assert.Equal((1, 0), (_completions, RoadObject.Layer));
    }

    [Fact]
    public void AFinishedRoadGrowsItsFinishedLookShrinksItsSurfaceAndCountsOnce()
    {
        Load();
        PaintTo(1000);

        Assert.True(Done.ActiveSelf);
        // One step in, the finished look is still below its full width of 2 and the surface still
        // has its full size; the surface reaches zero only after the look has grown.
        Assert.InRange(Done.Transform.LocalScale.X, 0f, 1.99f);
        Assert.Equal(new Vector3(2, 0.1f, 8), RoadObject.Transform.LocalScale);
        _level.Game.Seconds(0.85f);
        Assert.Equal(2f, Done.Transform.LocalScale.X, 1e-4f);
        _level.Game.Seconds(0.1f);
        Assert.Equal(Vector3.Zero, RoadObject.Transform.LocalScale);

        // It no longer listens: more recounts neither fire nor count again.
        PaintTo(1024);
        Assert.Equal(1, _completions);
        // Stands for the far road. Victory needs both, so this also proves that the painted road
        // was counted.
        _level.Validator.AddCompletedRoad();
        Assert.True(_level.Validator.IsVictory());
    }

    [Fact]
    public void TheFinishedLookGrowsFromZeroWidthEvenIfItWasAlreadyShown()
    {
        Load(doneVisible: true);
        Texture.FillRect(0, 0, 16, 64, PavingLevel.Paint);
        // A single 1 ms frame instead of a step: had the tween started from the width already
        // shown, the value would be near 2.
        _level.Game.Context.Frame(0.001f);
        // Started in the frame update, the tween has advanced by that one short frame only.
        Assert.InRange(Done.Transform.LocalScale.X, 0f, 0.05f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnlyARoadWhosePaintIsSavedReportsItsCompletionToTheValidator(bool saveRoads, bool counted)
    {
        Load(saveRoads: saveRoads);
        // The far road finishes by report; the level is won only if this road's completion counts too.
        _level.Validator.AddCompletedRoad();
        PaintTo(1000);

        Assert.Equal(1, _completions);
        Assert.True(Done.ActiveSelf);
        Assert.Equal(counted, _level.Validator.IsVictory());
    }

    [Fact]
    public void ADisabledRoadLeavesTheCountAndComesBackWhenEnabled()
    {
        Load();
        _level.Validator.AddCompletedRoad();
        Assert.False(_level.Validator.IsVictory());

        // With the far road reported, the disabled road is the only one missing, so leaving the
        // count wins the level and returning to it undoes that.
        RoadObject.SetActive(false);
        Assert.True(_level.Validator.IsVictory());
        RoadObject.SetActive(true);
        Assert.False(_level.Validator.IsVictory());
    }

    [Fact]
    public void SavedPaintIsStoredUnderTheObjectsIdAndFinishesTheRoadAgainOnTheNextLoad()
    {
        Load();
        Assert.Equal(SaveKey, Texture.saveName);
        Assert.False(_level.Game.Store.HasKey(SaveKey));

        // 63 rows of 16 are 1008 texels. The store is checked without a step in between, so saving
        // happens as part of painting.
        Texture.FillRect(0, 0, 16, 63, PavingLevel.Paint);
        Assert.True(_level.Game.Store.HasKey(SaveKey));
        // Throws, and so fails the test, if the stored text is not valid Base64.
        Convert.FromBase64String(_level.Game.Store.GetString(SaveKey));

        // The same scene again: the paint comes back and the road finishes at the counter's first recount.
        Load();
        // The counter holds the texels still unpainted, 16 here. The paint is back straight after
        // loading, while the completion follows only with the next step.
        Assert.Equal(1008, 1024 - Road.counter!.count);
        _level.Validator.AddCompletedRoad();
        Assert.False(_level.Validator.IsVictory());
        _level.Steps(1);
        Assert.Equal(1, _completions);
        Assert.True(_level.Validator.IsVictory());
    }

    [Fact]
    public void WithRoadSavingOffNothingIsStoredOrLoaded()
    {
        Load(saveRoads: false);
        Texture.FillRect(0, 0, 16, 10, PavingLevel.Paint);
        Assert.Equal(PaintSaveMode.Manual, Texture.saveMode);
        Assert.False(_level.Game.Store.HasKey(SaveKey));

        // Paint left behind from a run that saved roads is not picked up either.
        Texture.Store();
        Load(saveRoads: false);
        // All 1024 texels are still unpainted, so the stored paint was ignored.
        Assert.Equal(1024, Road.counter!.count);
    }

    [Fact]
    public void ACounterThatHasCountedNothingYetDoesNotFinishTheRoad()
    {
        // The counter starts switched off, so it has never counted its texture: no texels, no share.
        _level.Load(PavingLevel.RoadAt("road", 0, 0, recount: 0).Replace(
            "\"type\": \"ChangeCounter\",", "\"type\": \"ChangeCounter\", \"enabled\": false,"));
        Road.onComplete += () => _completions++;
        Assert.Equal(0, Road.counter!.total);

        // A publication from such a counter carries no share at all: 0 of 0 texels must not read as painted.
        var updated = (Action?)typeof(ChangeCounter).GetField(nameof(ChangeCounter.Updated),
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(Road.counter);
        Assert.NotNull(updated);
        updated();
        _level.Steps(1);

        Assert.Equal((0, 8), (_completions, RoadObject.Layer));
        Assert.False(Done.ActiveSelf);
    }

    [Theory]
    [InlineData("PaintableTexture")]
    [InlineData("ChangeCounter")]
    public void ARoadMissingItsTextureOrItsCounterSaysSoOnceAndStaysInactive(string missing)
    {
        var parts = new Dictionary<string, string>
        {
            ["PaintableTexture"] = """{ "type": "PaintableTexture", "width": 16, "height": 64, "baseColor": "#000000" }""",
            ["ChangeCounter"] = $$"""{ "type": "ChangeCounter", "referenceColor": "{{PavingLevel.PaintHex}}", "recountInterval": 0 }""",
        };
        parts.Remove(missing);
        _level.Load($$"""
            { "id": "road", "layer": "Road", "scale": [2, 0.1, 8],
              "components": [ { "type": "BoxCollider" }, {{string.Join(", ", parts.Values)}},
                              { "type": "Road", "_completedRoad": "@roadDone", "_minPercentage": 0.5 } ] },
            { "id": "roadDone", "active": false }
            """);
        if (missing == "ChangeCounter") Texture.FillRect(0, 0, 16, 64, PavingLevel.Paint);
        _level.Steps(5);

        // The counter's own complaint about its missing texture aside, the road says one thing, once.
        var errors = _level.Game.Log.Entries.Where(e => e.Level == LogLevel.Error && !e.Message.Contains("change counter")).ToList();
        Assert.Contains("needs a PaintableTexture and a ChangeCounter", Assert.Single(errors).Message);
        Assert.False(Road.IsCompleted);
        Assert.False(Done.ActiveSelf);
        Assert.Equal(8, RoadObject.Layer);
    }

    [Fact]
    public void ClearDataDeletesTheStoredPaint()
    {
        Load();
        Texture.FillRect(0, 0, 16, 10, PavingLevel.Paint);
        Road.ClearData();
        Assert.False(_level.Game.Store.HasKey(SaveKey));
    }
}
