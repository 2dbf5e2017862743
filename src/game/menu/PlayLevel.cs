using Game;
using Roadsmith.Game.Endless;
using Roadsmith.Platform;

/// <summary>The menu's Play: fades out through the scene's <see cref="LevelChanger"/> and loads the level scene, which starts the stored campaign level (leaving the endless track, if it played).</summary>
public sealed class PlayLevel : Component
{
    [Scene] private LevelChanger _levelChanger = null!;
    [Scene] private string _levelScene = "level";

    /// <summary>For the Play button; a second press during the fade changes nothing.</summary>
    public void Play()
    {
        int index = Context.Content.BuildIndexOf(_levelScene);
        if (index < 0)
        {
            Log.Error($"PlayLevel on '{Object.Path}': the scene '{_levelScene}' is not in the build list.");
            return;
        }
        EndlessProgress.PlayCampaign(Context.Store);
        _levelChanger.LoadScene(index);
    }
}
