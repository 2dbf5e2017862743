using System.Globalization;
using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>
/// Ground marks off the screen are skipped when drawing, so a mark whose middle lies past the screen's
/// edge while its rim reaches in must still be drawn: one on each side of a view looking straight down,
/// up and down the screen too (where the game's forward is the drawing's backward), away from the
/// world's middle so that a mark looked for at the mirrored place would be missed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GroundMarkEdgeTests
{
    private const float Height = 12f, FieldOfView = 50f, Radius = 2f, Forward = 20f;
    private const int Width = 1280, ScreenHeight = 720;

    // Each disc's middle lies this far past its edge of the screen, its rim about 0.4 units (26 pixels) inside it.
    private const float Past = 1.6f;

    private static readonly (string Side, string Colour, (int R, int G, int B) Rgb, int X, int Y)[] Marks =
    [
        ("left", "#E03030", (224, 48, 48), 6, ScreenHeight / 2),
        ("right", "#3050E0", (48, 80, 224), Width - 7, ScreenHeight / 2),
        ("top", "#F0E040", (240, 224, 64), Width / 2, 6),
        ("bottom", "#F0F0F0", (240, 240, 240), Width / 2, ScreenHeight - 7),
    ];

    private static string Scene()
    {
        float halfZ = Height * MathF.Tan(FieldOfView * MathF.PI / 360f), halfX = halfZ * Width / ScreenHeight;
        var objects = new List<string>
        {
            $$"""{ "id": "camera", "tag": "MainCamera", "position": [0, {{F(Height)}}, {{F(Forward)}}], "rotation": [90, 0, 0], "components": [ { "type": "Camera", "fieldOfView": {{F(FieldOfView)}}, "background": "#7AAE5E" } ] }""",
        };
        foreach (var (side, colour, _, _, _) in Marks)
        {
            var (x, z) = side switch
            {
                "left" => (-halfX - Past, 0f),
                "right" => (halfX + Past, 0f),
                "top" => (0f, halfZ + Past),
                _ => (0f, -halfZ - Past),
            };
            objects.Add($$"""{ "id": "{{side}}", "position": [{{F(x)}}, 0.02, {{F(Forward + z)}}], "components": [ { "type": "GroundSprite", "size": [{{F(2 * Radius)}}, {{F(2 * Radius)}}], "shape": "Disc", "color": "{{colour}}" } ] }""");
        }
        return "{ \"name\": \"edge-marks\", \"objects\": [\n" + string.Join(",\n", objects) + "\n] }";
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [SkippableFact]
    public void AMarkWhoseMiddleIsOffTheScreenShowsWhereItsRimReachesIn()
    {
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        string content = temp.ContentWithScene("edge-marks", Scene());
        string shot = temp.File("marks.png");

        var run = GameProcess.Run(["--content", content, "--scene", "edge-marks", "--frames", "30", "--width", $"{Width}", "--height", $"{ScreenHeight}",
            "--antialiasing", "off", "--shadows", "off", "--screenshot", shot, "--data-dir", temp.File("data")], window: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        foreach (var (side, _, rgb, x, y) in Marks)
        {
            var seen = Picture.Mean(image, x - 2, y - 2, 5, 5);
            Assert.True(Picture.Looks(image, (x - 2, y - 2, 5, 5), rgb, 40f),
                $"the disc past the {side} edge does not show at ({x}, {y}): {seen.R:0}, {seen.G:0}, {seen.B:0}");
        }
    }
}
