/*
 * Loads and plays a park area's ambience: a main clip that loops by crossfading two sources, and
 * sub-sounds scattered over it. Requests on the bus lead to LoadAsyncEnvironmentSound, which fills
 * the clip fields, and to PlayEnvironmentSound, which starts the two loops that read them, so a
 * load has to come before the play. RePlayBGMorEnvironment picks ambience or music after an
 * interruption. The names kept in AudioService record the last choice, and the flags
 * envMainPlaying, envSubPlaying, crossfadingEnv and triggerLoadEnv keep each routine from running
 * twice at once.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Tellun;
using Veko.Main;
using Veko.Service.API;

namespace Veko.Service;

public sealed partial class AudioServiceInstance
{
    private const float EnvironmentCheckSeconds = 0.5f;
    private const float EnvironmentLeadMin = 4f, EnvironmentLeadMax = 6f;
    private const float EnvironmentFadeMin = 2f;
    private const float EnvironmentSubFirstWait = 2f;
    private const float EnvironmentFadeOutSeconds = 2f;

    /// <summary>Random draws of the environment loops (lead, fade length, sub-sound wait and pick); tests fix them.</summary>
    public static Func<float, float, float> RandomRange { get; set; } = (min, max) => min + (float)Random.Shared.NextDouble() * (max - min);

    /// <summary>
    /// Gives 0 to count − 1, so three loaded sub-sounds yield 0, 1 or 2.
    /// </summary>
    public static Func<int, int> RandomIndex { get; set; } = count => Random.Shared.Next(count);

    private void SubscribeEnvironment()
    {
        this.SubscribeAndStartRoutine<int, int>(Topic.Audio.Request.Environment.Load, LoadAsyncEnvironmentSound);
        this.Subscribe(Topic.Audio.Request.Environment.Play, PlayEnvironmentSound);
        this.Subscribe(Topic.Audio.Request.BGMorEnv.RePlay, RePlayBGMorEnvironment);
    }

    /// <summary>Loads an area's environment sound (0 day, 1 night) unless loaded; one load at a time, each answered by the notice.</summary>
    public IEnumerator LoadAsyncEnvironmentSound(int areaId, int dayOrNight)
    {
        // A request that arrives during a load is dropped, not queued, even when it names another
        // area.
        if (triggerLoadEnv) yield break;
        triggerLoadEnv = true;
        yield return LoadEnvironment(areaId, dayOrNight);
        // Published after a failed load too, and without the outcome; environmentAudioLoadFinished
        // tells whether the clips are there.
        this.Publish(Topic.Audio.Notice.Environment.LoadFinished);
        // The flag stays up for one more frame, so a load requested straight from the notice is
        // dropped as well.
        yield return null;
        triggerLoadEnv = false;
    }

    private IEnumerator LoadEnvironment(int areaId, int dayOrNight)
    {
        if (areaId == environmentAudioAreaId && dayOrNight == environmentAudioDayOrNight && environmentAudioLoadFinished) yield break;
        // Cleared before anything can fail: each early exit below leaves it false, and the same
        // request then loads again instead of being taken as done.
        environmentAudioLoadFinished = false;
        environmentAudioAreaId = areaId;
        environmentAudioDayOrNight = dayOrNight;
        string bundle = AreaSettings.BundleName(areaId);

        AreaSettings? settings = null;
        yield return AudioService.bundleAssets.Load(bundle, dayOrNight == 0 ? "Settings-day" : "Settings-night", typeof(AreaSettings), a => settings = a as AreaSettings);
        if (settings is null) yield break;

        AudioClip? main = null;
        yield return LoadBundleClip(bundle, settings.environmentSound.mainAudioClip, c => main = c);
        if (main is null) yield break;
        environmentMainAudioClip = main;

        // Five slots: names past the fifth are not loaded.
        string[] subs = settings.environmentSound.subAudioClip;
        int count = Math.Min(subs.Length, NUM_OF_ENVIRONMENT_SUB);
        for (int n = 0; n < count; n++)
        {
            AudioClip? sub = null;
            yield return LoadBundleClip(bundle, subs[n], c => sub = c);
            // One missing sub-sound ends the load as unfinished, even though the main clip has
            // already been stored.
            if (sub is null) yield break;
            environmentSubAudioClip[n] = sub;
        }
        // Limits the random pick to the slots filled by this load. After an area with five
        // sub-sounds, one with three leaves old clips in slots 3 and 4, which are then not chosen.
        numOfenvironmentSubAudioClip = count;
        environmentAudioLoadFinished = true;
        // Loading alone already records the ambience as the park's choice, so a later resume
        // request returns to it.
        AudioService.lastBGMorEnvName = AudioService.lastHabitoryBGMorEnvName = Audio.BGM.Environment;
    }

    /// <summary>Fades the music out and starts the ambience loop and the sub-sound loop.</summary>
    public void PlayEnvironmentSound()
    {
        if (currentBGM.isPlaying) FadeOutBGM(EnvironmentFadeOutSeconds);
        AudioService.lastBGMorEnvName = AudioService.lastHabitoryBGMorEnvName = Audio.BGM.Environment;
        StartRoutine(EnvironmentMainRoutine, PlayEnvironmentMain());
        StartRoutine(EnvironmentSubRoutine, PlayEnvironmentSub());
    }

    private IEnumerator PlayEnvironmentMain()
    {
        // A second start ends here and leaves the running loop's clips and volume untouched.
        if (envMainPlaying) yield break;
        envMainPlaying = true;
        float length = environmentMainAudioClip?.length ?? 0f;
        currentEnvironmentBGM.Stop();
        nextEnvironmentBGM.Stop();
        currentEnvironmentBGM.clip = environmentMainAudioClip;
        currentEnvironmentBGM.volume = volumeBGM * EnvironmentMainCoefficient;
        currentEnvironmentBGM.Play();
        nextEnvironmentBGM.clip = environmentMainAudioClip;
        while (true)
        {
            // Drawn anew on each round. With a lead of 5, a 60 second clip starts its crossfade
            // once its position is past 55 seconds.
            float lead = RandomRange(EnvironmentLeadMin, EnvironmentLeadMax);
            yield return new WaitSeconds(EnvironmentCheckSeconds);
            // A fresh copy takes over before the playing one runs out, so the loop has no gap.
            if (length < currentEnvironmentBGM.time + lead) yield return CrossfadeEnvironment(lead);
        }
    }

    private IEnumerator CrossfadeEnvironment(float beginFadeTime)
    {
        if (crossfadingEnv) yield break;
        crossfadingEnv = true;
        // The upper bound follows the lead: a lead of 4 gives a fade of 2 to 3.5 seconds, a lead
        // of 6 one of 2 to 5.5.
        float fade = RandomRange(EnvironmentFadeMin, beginFadeTime - 0.5f);
        nextEnvironmentBGM.volume = 0f;
        nextEnvironmentBGM.Play();
        float volume = volumeBGM * EnvironmentMainCoefficient;
        for (float elapsed = 0f; elapsed < fade; elapsed += Time.unscaledDeltaTime)
        {
            // The two volumes add up to the full one at each step: 1 second into a 4 second fade,
            // the new copy has a quarter and the old one three quarters.
            float incoming = Lerp(0f, volume, elapsed / fade);
            nextEnvironmentBGM.volume = incoming;
            currentEnvironmentBGM.volume = volume - incoming;
            yield return null;
        }
        (currentEnvironmentBGM, nextEnvironmentBGM) = (nextEnvironmentBGM, currentEnvironmentBGM);
        // The loop ends without a step at exactly full volume, so it is set here. After the swap,
        // current is the copy that goes on playing and next is the one to stop.
        currentEnvironmentBGM.volume = volume;
        nextEnvironmentBGM.volume = 0f;
        nextEnvironmentBGM.Stop();
        crossfadingEnv = false;
    }

    private IEnumerator PlayEnvironmentSub()
    {
        if (envSubPlaying) yield break;
        envSubPlaying = true;
        yield return new WaitSeconds(EnvironmentSubFirstWait);
        while (envSubPlaying)
        {
            // With the first wait of 2 seconds, the earliest sub-sound comes 42 to 52 seconds
            // after the start.
            yield return new WaitSeconds(RandomRange(Audio.Environment.SubIntervalMin, Audio.Environment.SubIntervalMax));
            AudioSource? free = oneShotEnvironment.FirstOrDefault(c => !c.isPlaying);
            // A skipped turn costs a whole new wait. Music that is still fading out counts as
            // playing and so holds the sub-sounds back.
            if (free is null || currentBGM.isPlaying || !envSubPlaying || numOfenvironmentSubAudioClip <= 0) continue;
            int n = RandomIndex(numOfenvironmentSubAudioClip);
            free.PlayOneShot(environmentSubAudioClip[n], EnvironmentSubCoefficient * free.volume);
        }
    }

    /// <summary>After an interruption: the park's ambience again, or its music when enough friends stay.</summary>
    public void RePlayBGMorEnvironment()
    {
        // Without a server configuration the threshold is 0, so a friend count of zero or more
        // never falls below it and the recorded choice decides.
        long threshold = DataCache.ServerConfig?.friend_stay_count_bgm_change ?? 0;
        // With a threshold of 10, four friends bring the ambience back; twelve bring the music,
        // unless the ambience was the last choice.
        if (GameContext.friendStayCount < threshold || AudioService.lastHabitoryBGMorEnvName == Audio.BGM.Environment)
        {
            // Play is called only when both are silent, since it would otherwise restart the
            // ambience or sound over the music. It uses the clip already set on the source and
            // starts neither loop.
            if (!currentBGM.isPlaying && !currentEnvironmentBGM.isPlaying)
            {
                currentEnvironmentBGM.Play();
            }
            AudioService.lastBGMorEnvName = AudioService.lastHabitoryBGMorEnvName = Audio.BGM.Environment;
            return;
        }
        StartRoutine(LoadAndPlayBGM(AudioService.lastHabitoryBGMorEnvName));
    }
}
