namespace Roadsmith.Platform.UI;

/// <summary>
/// A component that writes texts of the language tables onto labels as it plays ("Sound: On", "lvl : 3"),
/// so that a check can measure each of them against its label's rect in every language, as it does the
/// texts scene files name. Called on a scene that has not started; no state of play is read.
/// </summary>
public interface ILabelTexts
{
    /// <summary>Each label this component writes, with every text it may write there; <paramref name="lookup"/> turns a key into the language under check. Numbers stand at their widest.</summary>
    IEnumerable<(TextLabel Label, string Text)> TextsShown(Func<string, string> lookup);
}
