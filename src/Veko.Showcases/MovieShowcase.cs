/*
 * Requests the opening movie's scene straight from the title, without logging in, then polls until
 * the video is under way and pauses it.
 */
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"movie": the opening movie, held at a frame from its middle.</summary>
public sealed class MovieShowcase : FlowShowcase
{
    public override string Name => "movie";
    public override string Description => "the opening movie, held at a frame from its middle";

    public override IEnumerator Run(Behaviour runner)
    {
        runner.Publish("Scene.Request.Change", Scene.OpeningMovie);
        Engine.Video.VideoPlayer? player = null;
        while (player is not { frame: >= 10 })
        {
            // Looked up anew each frame, since the player exists only once the scene is up. Until
            // then null fails the frame test and the loop goes on.
            player = SceneService.nowScene == nameof(Scene.OpeningMovie) ? GameObject.Find("VideoCamera/UI/Video")?.GetComponent<Engine.Video.VideoPlayer>() : null;
            yield return null;
        }
        player.Pause();
        Shown("movie shown");
    }
}
