/*
 * Listens for completed scene changes and asks for the park's sound again where ShouldResume
 * allows it. What is then played is decided by the handler of the RePlay request.
 */
using System.Collections;
using Engine;
using Tellun;
using Scene = Brennow.Settings.Scene;

namespace Veko.Service;

/// <summary>Resumes the park's music or environment sound after the scene changes that interrupted it.</summary>
public sealed class AudioMonitor : Behaviour
{
    private const string ChangeCompleted = "Scene.Notice.ChangeCompleted";

    protected override void Start() => this.SubscribeAndStartRoutine<string?, Scene>(ChangeCompleted, AfterSceneChange);

    private IEnumerator AfterSceneChange(string? previousScene, Scene nextScene)
    {
        // The decision falls a frame after the notice, so areaChangeWorking is read as it stands
        // then.
        yield return null;
        if (ShouldResume(previousScene, nextScene)) this.Publish(Topic.Audio.Request.BGMorEnv.RePlay);
    }

    /// <summary>
    /// Main reached from Title gives false, and from Challenge true unless an area change is
    /// running. Scenes not listed stay as they are.
    /// </summary>
    public static bool ShouldResume(string? previousScene, Scene nextScene) => nextScene switch
    {
        Scene.WumoTalkList => previousScene == nameof(Scene.WumoTalk),
        Scene.Main => previousScene != nameof(Scene.Title) && !GameContext.areaChangeWorking,
        Scene.OpeningMovie or Scene.WumoTalkDebug or Scene.MotionDebug or Scene.OfferWall or Scene.Challenge => true,
        _ => false,
    };
}
