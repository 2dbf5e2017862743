using Game;

namespace Roadsmith.Game.Checks;

/// <summary>
/// Every level of a level scene must be able to show its win: a victory viewpoint (an enabled
/// <see cref="CameraFinishPoint"/>) for the camera to fly to, a win panel there at the level that it or
/// the validator shows, and a panel that can show (a canvas group to fade and a button to pop).
/// </summary>
public sealed class LevelVictoryCheck : ISceneCheck
{
    public IEnumerable<SceneLoadException> Check(Scene scene)
    {
        var validator = scene.FindAll<VictoryValidator>().FirstOrDefault();
        if (validator is null) yield break;
        var viewpoints = scene.FindAll<CameraFinishPoint>().Where(p => p.Enabled).ToList();
        var noViewpoint = new List<int>();
        var noPanel = new List<int>();
        CameraFinishPoint? blamed = null;
        var shown = new List<WinPanel>();
        foreach (int level in LevelPresence.Levels(scene))
        {
            var here = viewpoints.Where(p => LevelPresence.IsPresent(p.Object, level)).ToList();
            var panels = here.Select(p => p.WinPanel).Append(validator.WinPanel)
                .Where(p => p is { Enabled: true } && LevelPresence.IsPresent(p.Object, level)).Select(p => p!).ToList();
            foreach (var p in panels) if (!shown.Contains(p)) shown.Add(p);
            if (here.Count == 0) noViewpoint.Add(level);
            else if (panels.Count == 0)
            {
                noPanel.Add(level);
                blamed ??= here[0];
            }
        }

        if (noViewpoint.Count > 0)
        {
            string them = noViewpoint.Count == 1 ? "it" : "they";
            string outcome = validator.WinPanel is null ? $"{them} never show{(noViewpoint.Count == 1 ? "s" : "")} the win panel" : "the camera never flies to the finished level";
            yield return new SceneLoadException(scene.File, validator.Object.FileId, nameof(VictoryValidator), null,
                $"{LevelPresence.LevelsHave(noViewpoint)} no victory viewpoint (an enabled CameraFinishPoint), so {outcome}");
        }
        if (noPanel.Count > 0)
        {
            string which = noPanel.Count == 1 ? $"level {noPanel[0]}" : $"levels {LevelPresence.Describe(noPanel)}";
            yield return new SceneLoadException(scene.File, blamed!.Object.FileId, nameof(CameraFinishPoint), "_winPanel",
                $"expected a win panel that is there at {which}, found {(blamed.WinPanel is null ? "none" : $"'{blamed.WinPanel.Object.FileId}', which is not")} (and the validator shows none), so {which} never show{(noPanel.Count == 1 ? "s" : "")} a win panel");
        }
        foreach (var panel in shown)
        {
            if (panel.Group is null)
                yield return new SceneLoadException(scene.File, panel.Object.FileId, nameof(WinPanel), "_group", "expected the canvas group the panel fades in, found none, so the win cannot show");
            if (panel.next is null)
                yield return new SceneLoadException(scene.File, panel.Object.FileId, nameof(WinPanel), nameof(WinPanel.next), "expected the button that leads on, found none, so the win cannot show");
        }
    }
}
