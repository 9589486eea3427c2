/*
 * Plays background music on two channels: currentBGM carries the music heard, and nextBGM the
 * incoming piece of a crossfade, after which they swap roles. PlayBGM starts a piece at once,
 * while the fade methods start routines that move the volumes frame by frame. The flag triggered
 * is set before a fade starts and cleared when it ends or is cancelled. PlayBGM and the
 * single-channel fades take their loudness from volumeBGM and the name in
 * AudioService.lastBGMorEnvName.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Tellun;

namespace Veko.Service;

public sealed partial class AudioServiceInstance
{
    /// <summary>
    /// StartRoutine and StopRoutine must get the same key, or a cancelled fade would go on changing
    /// volumes.
    /// </summary>
    private const string FadeInRoutine = "FadeIn", FadeOutRoutine = "FadeOut", CrossfadeRoutine = "Crossfade";
    private const string EnvironmentMainRoutine = "PlayEnvironmentMain", EnvironmentSubRoutine = "PlayEnvironmentSub";

    /// <summary>The music volume times the coefficient of the music last started.</summary>
    public float GetCurrentBGMVolume()
    {
        string? name = AudioService.lastBGMorEnvName;
        if (name == Audio.BGM.MainTheme) return volumeBGM * Audio.BGMVolumeCoefficient.MainTheme;
        if (name == Audio.BGM.Instrumental || name == Audio.BGM.Story) return volumeBGM * Audio.BGMVolumeCoefficient.Instrumental;
        if (name == Audio.BGM.Attraction) return volumeBGM * Audio.BGMVolumeCoefficient.Attraction;
        if (name == Audio.BGM.Environment) return volumeBGM * Audio.Environment.MainVolumeCoefficient;
        return volumeBGM;
    }

    public IEnumerator LoadAndPlayBGM(string? bgmName)
    {
        if (string.IsNullOrEmpty(bgmName)) yield break;
        AudioClip? clip = null;
        if (bgmName == Audio.BGM.MainTheme || bgmName == Audio.BGM.Instrumental)
            yield return LoadBuiltInClip(bgmName, c => clip = c);
        else
            yield return LoadBundleClip(SoundsBundle, bgmName, c => clip = c);
        // PlayBGM is not reached without a clip, so the music already playing goes on.
        if (clip is null) yield break;
        PlayBGM(bgmName, clip);
    }

    public void PlayBGM(string? bgmName, AudioClip? clip)
    {
        // A running fade would go on lowering and then stop the channel the new music uses.
        CancelFade();
        // A piece that already plays is not restarted, and the clip passed in is ignored. After a
        // finished fade-out the channel is stopped, so the same name starts afresh.
        if (currentBGM.isPlaying && bgmName == AudioService.lastBGMorEnvName) return;
        StopBGM();
        // Stored before the volume is set below, because GetCurrentBGMVolume picks the coefficient
        // by this name.
        AudioService.lastBGMorEnvName = bgmName;
        if (bgmName == Audio.BGM.Environment || bgmName == Audio.BGM.Instrumental) AudioService.lastHabitoryBGMorEnvName = bgmName;
        currentBGM.clip = clip;
        currentBGM.volume = GetCurrentBGMVolume();
        currentBGM.Play();
        this.Publish(Topic.Audio.Notice.BGM.PlayBegan);
    }

    /// <summary>Stops music, environment sound and sub-sounds; a running fade or crossfade ends with them.</summary>
    public void StopBGM()
    {
        CancelFade();
        StopRoutine(FadeInRoutine);
        StopRoutine(FadeOutRoutine);
        StopRoutine(CrossfadeRoutine);
        currentBGM.Stop();
        nextBGM.Stop();
        StopRoutine(EnvironmentMainRoutine);
        currentEnvironmentBGM.Stop();
        nextEnvironmentBGM.Stop();
        envMainPlaying = false;
        StopRoutine(EnvironmentSubRoutine);
        foreach (var sub in oneShotEnvironment) sub.Stop();
        envSubPlaying = false;
        this.Publish(Topic.Audio.Notice.StopBgmAndEnvFinished);
        triggered = false;
    }

    /// <summary>Ends a running fade or crossfade at once; the music that plays keeps playing at its own loudness.</summary>
    private void CancelFade()
    {
        if (!triggered) return;
        StopRoutine(FadeInRoutine);
        StopRoutine(FadeOutRoutine);
        StopRoutine(CrossfadeRoutine);
        // A crossfade cut short drops the incoming piece, since the channels swap only at its end.
        nextBGM.Stop();
        nextBGM.volume = 0f;
        currentBGM.volume = GetCurrentBGMVolume();
        triggered = false;
    }

    public void FadeOutBGM(float seconds)
    {
        if (triggered) return;
        triggered = true;
        StartRoutine(FadeOutRoutine, FadeOut(seconds));
    }

    public void FadeInBGM(AudioClip? clip, float seconds)
    {
        // This fade replaces a running one, while the other two are dropped in that case. StopBGM
        // clears triggered, so the flag must be set after it.
        StopBGM();
        triggered = true;
        currentBGM.volume = 0f;
        currentBGM.clip = clip;
        StartRoutine(FadeInRoutine, FadeIn(seconds));
    }

    public void CrossfadeBGM(AudioClip? next, float seconds)
    {
        if (triggered) return;
        triggered = true;
        nextBGM.volume = 0f;
        nextBGM.clip = next;
        StartRoutine(CrossfadeRoutine, Crossfade(seconds));
    }

    private IEnumerator FadeOut(float seconds)
    {
        // A zero duration skips the loop, so nothing is divided by zero and the music stops
        // straight away.
        for (float elapsed = 0f; elapsed < seconds; elapsed += Time.unscaledDeltaTime)
        {
            // At volume 0.8 and 2 seconds, the step at 0.5 seconds gives 0.8 - 0.8 * 0.25 = 0.6.
            currentBGM.volume = Lerp(GetCurrentBGMVolume(), 0f, elapsed / seconds);
            yield return null;
        }
        currentBGM.Stop();
        triggered = false;
    }

    private IEnumerator FadeIn(float seconds)
    {
        currentBGM.Play();
        for (float elapsed = 0f; elapsed < seconds; elapsed += Time.unscaledDeltaTime)
        {
            currentBGM.volume = Lerp(0f, GetCurrentBGMVolume(), elapsed / seconds);
            yield return null;
        }
        // The last step falls short of the target: with 1 second and frames of 0.3 it reaches only
        // 0.9 of it.
        currentBGM.volume = GetCurrentBGMVolume();
        triggered = false;
    }

    private IEnumerator Crossfade(float seconds)
    {
        nextBGM.Play();
        for (float elapsed = 0f; elapsed < seconds; elapsed += Time.unscaledDeltaTime)
        {
            // The two volumes add up to volumeBGM: at 0.8 with a quarter elapsed, 0.2 comes in and
            // 0.6 remains.
            float incoming = Lerp(0f, volumeBGM, elapsed / seconds);
            nextBGM.volume = incoming;
            currentBGM.volume = volumeBGM - incoming;
            yield return null;
        }
        (currentBGM, nextBGM) = (nextBGM, currentBGM);
        // After the swap currentBGM is the source that faded in, so later calls act on the music
        // being heard.
        currentBGM.volume = volumeBGM;
        nextBGM.volume = 0f;
        nextBGM.Stop();
        triggered = false;
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);
}
