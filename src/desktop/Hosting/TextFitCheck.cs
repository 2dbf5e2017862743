using System.Globalization;
using System.Numerics;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Every label whose text is a key of the language tables must fit its rect in every language, at the
/// default UI size, on a portrait (9:16), a wide (16:9) and a square-ish (4:3) screen: a German word
/// that runs past its button is found here rather than by a player. Panels that pop in from nothing
/// are measured at their full size. One line per label and language.
/// </summary>
public sealed class TextFitCheck(TextMetrics metrics, TextLookup texts) : ISceneCheck
{
    // Half a letter's slack: the faces' advances leave a little air at the ends of a line.
    private const float Slack = 0.5f;

    public static readonly (string Name, Vector2 Size)[] Screens =
    [
        ("9:16", new Vector2(1080f, 1920f)),
        ("16:9", new Vector2(1920f, 1080f)),
        ("4:3", new Vector2(1440f, 1080f)),
    ];

    public IEnumerable<SceneLoadException> Check(Scene scene)
    {
        // Panels wait at scale 0 to pop in; the check measures them as they end up.
        foreach (var o in scene.AllObjects())
        {
            var s = o.Transform.LocalScale;
            if ((s.X == 0f || s.Y == 0f) && o.GetComponent<UIRect>() != null) o.Transform.LocalScale = Vector3.One;
        }
        var found = new List<SceneLoadException>();
        foreach (var code in texts.Languages)
        {
            string Lookup(string key) => texts.GetIn(code, key);
            var shown = new List<(TextLabel Label, string Key, string Text)>();
            foreach (var label in scene.FindAll<TextLabel>())
                if (!string.IsNullOrEmpty(label.Source) && texts.IsKey(label.Source)) shown.Add((label, label.Source, Lookup(label.Source)));
            foreach (var writer in scene.FindAll<ILabelTexts>())
                foreach (var (label, text) in writer.TextsShown(Lookup))
                    shown.Add((label, label.Source, text));
            var reported = new HashSet<TextLabel>();
            foreach (var (label, key, text) in shown)
            {
                if (UILayout.RootCanvasOf(label.Object) is null || reported.Contains(label)) continue;
                // A format's number is filled in at play; four digits stand for it.
                string measured = text.Replace("{0}", "0000", StringComparison.Ordinal);
                foreach (var (name, screen) in Screens)
                {
                    var (rect, size) = UILayout.LabelBox(label, screen);
                    if (size <= 0f) continue;
                    var extent = metrics.Measure(measured, size, label.bold);
                    if (extent.X <= rect.Width + size * Slack && extent.Y <= rect.Height + size * Slack) continue;
                    found.Add(new SceneLoadException(scene.File, label.Object.FileId, nameof(TextLabel), "text",
                        string.Create(CultureInfo.InvariantCulture, $"expected the text to fit its {rect.Width:0} x {rect.Height:0} rect in {code}, found {TextTable.Quote(measured)} {extent.X:0} x {extent.Y:0} at size {size:0} ({name})")));
                    reported.Add(label);
                    break;
                }
            }
        }
        return found;
    }

}
