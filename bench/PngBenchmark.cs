using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// Turning a painted 256 × 1024 texture into its stored form (PNG in Base64), as the preferences
/// store's commit thread does for every road whose paint changed: capture, then encode.
/// </summary>
public sealed class PngBenchmark : IBenchmark
{
    private const int Width = 256, Height = 1024, Encodes = 10, Rounds = 7;

    public string Name => "png";

    public void Run(string[] args)
    {
        using var game = new TestGame();
        PaintableTexture texture = null!;
        game.Build(scene =>
        {
            var o = scene.CreateObject("road");
            o.Transform.LocalScale = new Vector3(2.56f, 0.1f, 10.24f);
            texture = o.AddComponent<PaintableTexture>();
            texture.baseColor = new Color(0.35f, 0.36f, 0.38f);
        });
        texture.Resize(Width, Height);
        // A paver's wavy strip up two thirds of the road, as a player leaves it half done.
        for (int step = 0; step < 700; step++)
        {
            float v = step / 1000f;
            float u = 0.5f + 0.3f * MathF.Sin(step * 0.02f);
            texture.PaintSphere(texture.UvToWorld(new Vector2(u, v)), 0.6f, Color.White);
        }

        string text = Encode(texture);
        double seconds = Measure.MedianSeconds(Rounds, () =>
        {
            for (int i = 0; i < Encodes; i++) text = Encode(texture);
        }) / Encodes;
        int pngBytes = Convert.FromBase64String(text).Length;
        Console.WriteLine($"{Width}x{Height} texels, {Encodes} encodes x {Rounds} rounds (median); {pngBytes:N0} bytes of PNG, {text.Length:N0} characters of Base64");
        Console.WriteLine($"the capture on the main thread: {CaptureSeconds(texture) * 1e3:0.000} ms of that");
        Console.WriteLine($"png: {seconds * 1e3:0.00} ms per encode");
    }

    private static string Encode(PaintableTexture texture) =>
        PaintImage.Encode(PaintImage.Capture(texture.Texels, texture.Width, texture.Height));

    private static double CaptureSeconds(PaintableTexture texture)
    {
        double seconds = Measure.MedianSeconds(Rounds, () =>
        {
            for (int i = 0; i < Encodes; i++)
                PaintImage.Release(PaintImage.Capture(texture.Texels, texture.Width, texture.Height));
        });
        return seconds / Encodes;
    }
}
