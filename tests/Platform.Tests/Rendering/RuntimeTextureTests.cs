/*
 * Checks how RuntimeTexture treats its edges, its row order, its revision count and its size
 * limits. Writes go through SetPixel, FillRect or Fill and are read back from Pixels as packed
 * colours, which CountWhite compares with packed white. Apply then raises Revision only if a pixel
 * has changed since the last Apply.
 */
using Roadsmith.Platform.Core;
using Roadsmith.Platform.Rendering;

namespace Roadsmith.Platform.Tests.Rendering;

public sealed class RuntimeTextureTests
{
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    private static int CountWhite(RuntimeTexture t)
    {
        uint white = White.ToRgba32();
        int n = 0;
        foreach (var p in t.Pixels) if (p == white) n++;
        return n;
    }

    /// <summary>
    /// In the row starting at int.MaxValue - 1, x + w does not fit in an int; a wrapped sum must
    /// not make the rectangle seem to reach inside.
    /// </summary>
    [Theory]
    [InlineData(-2, -2, 4, 4, 4)]      // over the lower-left corner: only the 2x2 inside
    [InlineData(8, 3, 4, 2, 4)]        // over the right edge: 2 columns of 2 rows
    [InlineData(3, 8, 2, 5, 4)]        // over the top edge
    [InlineData(20, 20, 4, 4, 0)]      // wholly outside
    [InlineData(-30, 2, 4, 4, 0)]
    [InlineData(2, 2, -3, 4, 0)]       // no size
    [InlineData(int.MaxValue - 1, 0, int.MaxValue, 1, 0)]
    [InlineData(0, 0, 10, 10, 100)]
    public void RectanglesAreCutAtTheEdges(int x, int y, int w, int h, int inside)
    {
        var t = new RuntimeTexture(10, 10);
        // The returned count is checked against the pixels themselves, so it must be the cut area
        // and not w * h.
        Assert.Equal(inside, t.FillRect(x, y, w, h, White));
        Assert.Equal(inside, CountWhite(t));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(10, 0)]
    [InlineData(0, 10)]
    public void APixelOutsideIsRefusedAndWritesNothing(int x, int y)
    {
        var t = new RuntimeTexture(10, 10);
        Assert.False(t.SetPixel(x, y, White));
        Assert.Equal(0, CountWhite(t));
        // Reading outside throws where writing outside only returns false.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(x, y));
    }

    [Fact]
    public void RowZeroIsTheFirstRowOfPixels()
    {
        var t = new RuntimeTexture(4, 3);
        Assert.True(t.SetPixel(3, 2, White));
        // Rows lie one after another, so (3, 2) in a texture 4 wide is index 2 * 4 + 3 = 11, the
        // last of its 12 pixels.
        Assert.Equal(White.ToRgba32(), t.Pixels[2 * 4 + 3]);
        Assert.Equal(White, t.GetPixel(3, 2));
    }

    [Fact]
    public void ApplyPublishesOnlyWritesThatChangedAPixel()
    {
        var t = new RuntimeTexture(4, 4);
        t.Apply();
        Assert.Equal(0, t.Revision);

        t.SetPixel(1, 1, White);
        t.Apply();
        // Nothing is written between the two calls, so the second must leave the revision at 1.
        t.Apply();
        Assert.Equal(1, t.Revision);

        // The same colour again changes nothing, so there is nothing to upload.
        t.SetPixel(1, 1, White);
        t.FillRect(1, 1, 1, 1, White);
        t.Apply();
        Assert.Equal(1, t.Revision);

        // At least the white pixel at (1, 1) changes here, which is enough for one new revision.
        t.Fill(Color.Black);
        t.Apply();
        Assert.Equal(2, t.Revision);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, -1)]
    [InlineData(RuntimeTexture.MaxSide + 1, 1)]
    public void ASizeOutsideOneToTheLongestSideIsRefused(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RuntimeTexture(w, h));
}
