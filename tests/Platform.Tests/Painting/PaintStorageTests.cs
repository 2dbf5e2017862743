/*
 * Checks how a PaintableTexture saves its texels to a preferences store under saveName and reads
 * them back. Store() asks for a save, the store captures the texels when it commits, and the value
 * is a PNG written as Base64 text. Load() returns false and leaves the texture alone when the
 * value is missing or unusable. Other tests cover the save mode and Clear, which also removes the
 * stored value. PaintPattern supplies the paint, and the expected counts rely on it holding
 * exactly 16 white texels.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Storage;
using StbImageSharp;

namespace Roadsmith.Platform.Tests.Painting;

public sealed class PaintStorageTests
{
    private const string Key = "-1875302211";
    private static readonly Vector3 RoadScale = new(4f, 0.1f, 12f);

    /// <summary>
    /// White fills rows 5 and 6, 16 texels. Rows are 0.5 units deep, so the half-transparent sphere
    /// at v = 0.8 covers rows 17 to 20 and does not touch the white; its alpha makes the round trip
    /// cover that channel too.
    /// </summary>
    private static void PaintPattern(PaintableTexture texture)
    {
        texture.FillRect(1, 0, 1, 1, Color.Red);
        texture.FillRect(0, 5, 8, 2, Color.White);
        texture.PaintSphere(texture.UvToWorld(new Vector2(0.5f, 0.8f)), 0.9f, new Color(0.2f, 0.6f, 1f, 0.5f));
    }

    [Fact]
    public void PaintSurvivesTheStoreAsBase64PngCapturedAtCommit()
    {
        // The backend is shared by both stores in this test and outlives the first, so what the
        // second one reads has really passed through it.
        var backend = new TestBackend();
        var log = new GameLog();
        uint[] painted;
        using (var store = new PreferencesStore(backend, log))
        {
            var (game, texture) = PaintScene.Single(8, 24, RoadScale, store, t => t.saveName = Key);
            PaintPattern(texture);
            texture.Store();
            // Store() alone writes nothing to the backend; the row appears at the Flush below.
            Assert.Empty(backend.Commits);

            // The store takes the texels when it commits, so paint after Store() is saved too.
            texture.FillRect(7, 23, 1, 1, Color.Green);
            // A copy is needed for the comparison after the reload, taken after the last stroke
            // because that is the state the commit captures.
            painted = (uint[])texture.Texels.Clone();
            store.Flush();
            game.Dispose();
        }

        var text = Assert.IsType<string>(backend.Rows[Key]);
        var image = ImageResult.FromMemory(Convert.FromBase64String(text), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((8, 24), (image.Width, image.Height));
        // The image's top row is the surface's far edge (last texel row), so it reads like the surface seen from above.
        Assert.Equal(Color.Red.ToRgba32(), BitConverter.ToUInt32(image.Data, (23 * 8 + 1) * 4));
        // Texel row 23 becomes image row 0, so the green texel (7,23) is pixel 7 at byte 28, while
        // the red one in row 0 lands in image row 23.
        Assert.Equal(Color.Green.ToRgba32(), BitConverter.ToUInt32(image.Data, 7 * 4));

        using var reopened = new PreferencesStore(backend, log);
        var (next, copy) = PaintScene.Single(8, 24, RoadScale, reopened, t => t.saveName = Key);
        using var _ = next;
        // The counter is added before Load and has counted the blank surface, so the final count
        // shows that loading makes it recount, without a frame being run.
        var counter = PaintScene.AddCounter(copy, Color.White, 0f);
        int modified = 0;
        copy.Modified += () => modified++;
        int revision = copy.Revision;
        copy.ClearChanged();

        Assert.True(copy.Load());
        Assert.Equal(painted, copy.Texels);
        Assert.True(copy.Changed);
        Assert.Equal(revision + 1, copy.Revision);
        // Loading advances Revision and marks the texture as changed but does not raise Modified,
        // so listeners can take that event to mean new paint.
        Assert.Equal(0, modified);
        Assert.Equal(8 * 24 - 16, counter.count);
    }

    /// <summary>
    /// The values fail at different stages: text that does not decode, bytes that are not a PNG, a
    /// size off by one in either direction, and a value of the wrong type. The cut keeps 40 Base64
    /// characters, which still decode to 30 bytes, so that case fails in the image and not in the
    /// text.
    /// </summary>
    public static TheoryData<string, Action<IPreferencesStore>> UnusableValues => new()
    {
        { "not Base64", s => s.SetString(Key, "this is not base64!") },
        { "Base64 of something that is not a PNG", s => s.SetString(Key, Convert.ToBase64String("GIF89a and then some"u8.ToArray())) },
        { "a PNG of another size", s => s.SetString(Key, OtherSizePng()) },
        { "a PNG one row taller", s => s.SetString(Key, OtherSizePng(8, 25)) },
        { "a PNG one column wider", s => s.SetString(Key, OtherSizePng(9, 24)) },
        { "a PNG cut short", s => s.SetString(Key, OtherSizePng(8, 24)[..40]) },
        { "an int under the key", s => s.SetInt(Key, 7) },
    };

    [Theory]
    [MemberData(nameof(UnusableValues))]
    public void UnusableStoredPaintLeavesTheTextureAsItIsAndLogsOneLine(string what, Action<IPreferencesStore> put)
    {
        var (game, texture) = PaintScene.Single(8, 24, RoadScale, setUp: t => t.saveName = Key);
        using var _ = game;
        PaintPattern(texture);
        var before = (uint[])texture.Texels.Clone();
        int revision = texture.Revision;
        put(game.Store);
        // Building the scene may have logged already, so the entries are counted here and skipped
        // below, leaving just what Load adds.
        int lines = game.Log.Entries.Count;

        Assert.False(texture.Load(), what);

        Assert.Equal(before, texture.Texels);
        Assert.Equal(revision, texture.Revision);
        var added = game.Log.Entries.Skip(lines).ToList();
        var line = Assert.Single(added);
        Assert.Contains(Key, line.Message);
    }

    [Fact]
    public void NothingStoredLoadsNothingQuietly()
    {
        var (game, texture) = PaintScene.Single(8, 24, RoadScale, setUp: t => t.saveName = Key);
        using var _ = game;
        // A missing value is the normal first start, so unlike an unusable one it must not log a
        // line.
        Assert.False(texture.Load());
        Assert.Empty(game.Log.Entries);
    }

    [Theory]
    [InlineData(PaintSaveMode.Automatic, true)]
    [InlineData(PaintSaveMode.Manual, false)]
    public void SaveModeDecidesWhetherPaintingStores(PaintSaveMode mode, bool storedByPainting)
    {
        var (game, texture) = PaintScene.Single(8, 24, RoadScale, setUp: t =>
        {
            t.saveName = Key;
            t.saveMode = mode;
        });
        using var _ = game;
        int modified = 0;
        texture.Modified += () => modified++;

        texture.PaintSphere(texture.UvToWorld(new Vector2(0.5f, 0.5f)), 1f, Color.White);
        Assert.Equal(1, modified);
        // HasKey already sees a requested save before any commit, so no Flush is needed here.
        // Modified is raised in both modes; the mode decides just whether the paint is stored.
        Assert.Equal(storedByPainting, game.Store.HasKey(Key));

        texture.Store();
        Assert.True(game.Store.HasKey(Key));
        var copy = PaintScene.AddSurface(game.Scene, "copy", 8, 24, Vector3.One, RoadScale);
        copy.saveName = Key;
        Assert.True(copy.Load());
        Assert.Equal(texture.Texels, copy.Texels);
    }

    [Fact]
    public void ClearPaintsTheBaseAgainDeletesTheStoredPaintAndRecounts()
    {
        var (game, texture) = PaintScene.Single(8, 24, RoadScale, setUp: t =>
        {
            t.saveName = Key;
            t.saveMode = PaintSaveMode.Automatic;
            t.baseColor = Color.Gray;
        });
        using var _ = game;
        var counter = PaintScene.AddCounter(texture, Color.White, 0f);
        PaintPattern(texture);
        // This and the next check make sure there is stored paint and a lowered count to undo;
        // without them the assertions after Clear could pass on a texture that was never saved.
        Assert.True(game.Store.HasKey(Key));
        Assert.NotEqual(8 * 24, counter.RunningCount);
        int modified = 0;
        texture.Modified += () => modified++;
        int revision = texture.Revision;

        texture.Clear();

        Assert.All(texture.Texels, t => Assert.Equal(Color.Gray.ToRgba32(), t));
        Assert.False(game.Store.HasKey(Key));
        Assert.Equal(8 * 24, counter.RunningCount);
        Assert.Equal(8 * 24, counter.count);
        Assert.Equal(revision + 1, texture.Revision);
        // Clearing is no painting: an automatic save on Modified would store the paint straight back.
        Assert.Equal(0, modified);
    }

    /// <summary>
    /// Encodes through the same PaintImage calls that make a valid image, so the size is the one
    /// thing wrong with the result.
    /// </summary>
    private static string OtherSizePng(int width = 4, int height = 4)
    {
        var pixels = new uint[width * height];
        Array.Fill(pixels, Color.White.ToRgba32());
        return PaintImage.Encode(PaintImage.Capture(pixels, width, height));
    }
}
