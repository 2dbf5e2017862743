
namespace Roadsmith.Game.Demo;

/// <summary>Demo scene helper: sweeps an image's fill amount from 0 to 1 and round again, every frame.</summary>
public sealed class FillCycler : Component
{
    [Scene] public Image? image;

    /// <summary>Seconds for one sweep from empty to full.</summary>
    [Scene] public float period = 3f;

    protected override void OnFrame()
    {
        if (image is null || period <= 0f) return;
        image.fillAmount = Time.Time % period / period;
    }
}
