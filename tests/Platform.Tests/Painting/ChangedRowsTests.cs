using System.Numerics;

namespace Roadsmith.Platform.Tests.Painting;

/// <summary>The rows a renderer must upload again: only those painted since its last upload, all of them after a whole change.</summary>
public sealed class ChangedRowsTests
{
    [Fact]
    public void PaintingMarksItsRowsAndAWholeChangeMarksThemAll()
    {
        var (game, texture) = PaintScene.Single(8, 32, new Vector3(1, 1, 4));
        using var _ = game;
        Assert.True(texture.Changed);
        Assert.Equal((0, int.MaxValue), (texture.ChangedRowsFrom, texture.ChangedRowsTo));

        texture.ClearChanged();
        texture.FillRect(2, 10, 3, 4, Color.White);
        texture.FillRect(0, 20, 1, 1, Color.White);
        Assert.True(texture.Changed);
        Assert.Equal((10, 21), (texture.ChangedRowsFrom, texture.ChangedRowsTo));

        // Painting what is there already changes nothing, and marks nothing.
        texture.ClearChanged();
        texture.FillRect(2, 10, 3, 4, Color.White);
        Assert.False(texture.Changed);

        texture.Clear();
        Assert.True(texture.Changed);
        Assert.Equal((0, int.MaxValue), (texture.ChangedRowsFrom, texture.ChangedRowsTo));
    }
}
