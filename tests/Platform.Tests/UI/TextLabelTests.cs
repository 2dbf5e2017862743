/*
 * Checks that a TextLabel shows whatever it was given last, whether through its Text property or
 * as characters through SetText, and that the layout draws the same string. A second test sets
 * numbers repeatedly and expects no allocation.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.UI;

public sealed class TextLabelTests
{
    public static TheoryData<string, string[], string> Steps => new()
    {
        // case, steps ("=x" assigns text, "x" sets the label's own characters), shown
        { "own characters", ["150"], "150" },
        { "a later text wins", ["150", "=Full"], "Full" },
        { "later characters win", ["=Full", "150"], "150" },
        { "an empty text after characters", ["150", "="], "" },
        { "a longer number grows the buffer", ["9", "123456789012345678901234567890"], "123456789012345678901234567890" },
        { "a shorter one after it", ["123456789012345678901234567890", "7"], "7" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void ShowsTheLastTextOrCharactersGivenAndTheLayoutDrawsThem(string name, string[] steps, string shown)
    {
        _ = name;
        using var game = new TestGame();
        TextLabel label = null!;
        game.Build(s => label = UIScene.Rect(s, "label", UIScene.Canvas(s, "ui"), new(0, 0), new(300, 60)).AddComponent<TextLabel>());
        foreach (var step in steps)
        {
            // A leading "=" picks the Text property and is cut off, so "=Full" assigns "Full" and
            // a lone "=" assigns an empty string.
            if (step.StartsWith('=')) label.Text = step[1..];
            else label.SetText(step.AsSpan());
        }

        Assert.Equal(shown, label.Text);
        var items = new List<UIDrawItem>();
        UILayout.Collect(game.Scene, new Vector2(1080, 1920), items);
        // Joining the text items lets the empty case pass whether the layout emits an empty item
        // or none.
        Assert.Equal(shown, string.Concat(items.Where(i => i.Kind == UIDrawKind.Text).Select(i => i.Text.ToString())));
    }

    [Fact]
    public void SettingANumberOfNoMoreCharactersThanBeforeAllocatesNothing()
    {
        var label = new TextLabel();
        // Five characters are set before measuring, and the loop needs three at most (999), so the
        // label's storage has no reason to grow while allocations are counted.
        label.SetText("12345".AsSpan());
        var chars = new char[8];
        long bytes = Allocations.Least(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                i.TryFormat(chars, out int n);
                label.SetText(chars.AsSpan(0, n));
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal("999", label.Text);
    }
}
