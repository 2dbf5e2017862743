using System.Globalization;
using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>
/// Every kind of zone carries a picture of its own on the floor, so a player who cannot tell its ring's
/// colour from another's still tells the kinds apart: drawn in a real window, seen through a protanopia
/// and a deuteranopia filter, the eight pictures stay distinct in shape.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ZoneCueTests
{
    // Ring colours as the templates and levels give them; the bin's ring is dashed there as well.
    private static readonly (string Icon, string Ring, int Dashes)[] Kinds =
    [
        ("Pile", "#F2C94C", 0), ("Shelf", "#56CCF2", 0), ("Bin", "#EB5757", 8), ("UpgradePad", "#BB6BD9", 0),
        ("PaverShop", "#F2994A", 0), ("BuyZone", "#FFFFFF", 0), ("GradualZone", "#6FCF97", 0), ("HireZone", "#56CCF2", 0),
    ];

    private const float Height = 12f, FieldOfView = 50f, Spacing = 3.2f, RingSize = 2.6f, IconSize = 1.6f;
    private const int Width = 1280, ScreenHeight = 720;

    // A picture matches itself at about 0.96 of its dark pixels; the least alike pair of kinds shares under 0.6.
    private const float MostAlike = 0.75f;

    private static (float X, float Z) Place(int i) => ((i % 4 - 1.5f) * Spacing, (i < 4 ? 0.5f : -0.5f) * Spacing * 1.05f);

    private static string Scene()
    {
        var objects = new List<string>
        {
            $$"""{ "id": "camera", "tag": "MainCamera", "position": [0, {{F(Height)}}, 0], "rotation": [90, 0, 0], "components": [ { "type": "Camera", "fieldOfView": {{F(FieldOfView)}}, "background": "#7AAE5E" } ] }""",
        };
        for (int i = 0; i < Kinds.Length; i++)
        {
            var (icon, ring, dashes) = Kinds[i];
            var (x, z) = Place(i);
            objects.Add($$"""{ "id": "ring{{i}}", "position": [{{F(x)}}, 0.02, {{F(z)}}], "components": [ { "type": "GroundSprite", "size": [{{F(RingSize)}}, {{F(RingSize)}}], "shape": "Ring", "ringWidth": 0.14, "dashes": {{dashes}}, "color": "{{ring}}" } ] }""");
            objects.Add($$"""{ "id": "icon{{i}}", "position": [{{F(x)}}, 0.03, {{F(z)}}], "components": [ { "type": "GroundSprite", "size": [{{F(IconSize)}}, {{F(IconSize)}}], "shape": "Icon", "icon": "{{icon}}", "color": "#2D3142C8" } ] }""");
        }
        return "{ \"name\": \"zone-kinds\", \"objects\": [\n" + string.Join(",\n", objects) + "\n] }";
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [SkippableFact]
    public void EachZoneKindKeepsAPictureOfItsOwnWhenItsColoursRunTogether()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string content = temp.ContentWithScene("zone-kinds", Scene());
        string shot = temp.File("zones.png");

        var run = GameProcess.Run(["--content", content, "--scene", "zone-kinds", "--frames", "30", "--width", $"{Width}", "--height", $"{ScreenHeight}",
            "--antialiasing", "off", "--screenshot", shot, "--data-dir", temp.File("data")], window: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var seen = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        foreach (var kind in Enum.GetValues<ColourBlindness.Kind>())
        {
            var image = ColourBlindness.Simulate(seen, kind);
            var masks = Enumerable.Range(0, Kinds.Length).Select(i => Ink(image, i)).ToArray();
            for (int i = 0; i < masks.Length; i++)
                Assert.True(masks[i].Count(b => b) > 150, $"{kind}: the {Kinds[i].Icon} zone shows no picture ({masks[i].Count(b => b)} dark pixels)");
            for (int i = 0; i < masks.Length; i++)
                for (int j = i + 1; j < masks.Length; j++)
                {
                    float overlap = Overlap(masks[i], masks[j]);
                    Assert.True(overlap < MostAlike, $"{kind}: the {Kinds[i].Icon} and {Kinds[j].Icon} pictures overlap {overlap:P0}, too alike to tell apart");
                }
        }
    }

    // The dark pixels of one zone's picture, on a grid centred on the zone, in the simulated picture.
    private static bool[] Ink(ImageResult image, int index)
    {
        float perUnit = ScreenHeight / (2f * Height * MathF.Tan(FieldOfView * MathF.PI / 360f));
        var (x, z) = Place(index);
        int cx = (int)MathF.Round(Width / 2f + x * perUnit), cy = (int)MathF.Round(ScreenHeight / 2f - z * perUnit);
        int half = (int)(IconSize * 0.5f * perUnit);
        var mask = new bool[(2 * half + 1) * (2 * half + 1)];
        for (int dy = -half; dy <= half; dy++)
            for (int dx = -half; dx <= half; dx++)
            {
                int p = ((cy + dy) * image.Width + cx + dx) * 4;
                float luma = 0.299f * image.Data[p] + 0.587f * image.Data[p + 1] + 0.114f * image.Data[p + 2];
                mask[(dy + half) * (2 * half + 1) + dx + half] = luma < 95f;
            }
        return mask;
    }

    // Shared dark pixels over all dark pixels of the two, at the best of small shifts: the zones sit a
    // pixel or so differently on the screen grid, and the same picture must still match itself.
    private static float Overlap(bool[] a, bool[] b)
    {
        int side = (int)MathF.Sqrt(a.Length);
        float best = 0f;
        for (int sy = -2; sy <= 2; sy++)
            for (int sx = -2; sx <= 2; sx++)
            {
                int both = 0, either = 0;
                for (int y = 0; y < side; y++)
                    for (int x = 0; x < side; x++)
                    {
                        bool pa = a[y * side + x];
                        int bx = x + sx, by = y + sy;
                        bool pb = bx >= 0 && by >= 0 && bx < side && by < side && b[by * side + bx];
                        if (pa && pb) both++;
                        if (pa || pb) either++;
                    }
                if (either > 0) best = MathF.Max(best, (float)both / either);
            }
        return best;
    }
}
