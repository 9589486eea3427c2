/*
 * Holds the channels and shared state of the audio service and connects incoming requests to the
 * methods that play, stop and adjust sound. Awake fills the clip tables with empty clips; StartUp
 * then creates the channels and subscribes the handlers, so no request is served before it has
 * run. Volume and mute requests are handled here, while playing requests go to methods that work
 * on the same channels and volumes. ShutDown silences the channels and destroys the object, and
 * OnDestroy does the silencing when the object goes another way.
 */
using Engine;
using Engine.Audio;
using Tellun;

namespace Veko.Service;

/// <summary>
/// The audio service's component: its channels (2D playback sources on its own object), the state of
/// music, effects, environment sound and voices, and the request handlers. Music and environment sound,
/// effects and jingles, and voices each have a file of their own.
/// </summary>
public sealed partial class AudioServiceInstance : Behaviour
{
    /// <summary>
    /// GetSEVolume splits clip numbers by these counts: 0 to 18 are effects and 19 to 24 jingles.
    /// BuiltInSounds registers its paths by them too, so a higher count also needs more entries in
    /// the coefficient tables.
    /// </summary>
    public const int NUM_OF_SE = 19;
    public const int NUM_OF_JINGLE = 6;
    public const int NUM_OF_ENVIRONMENT_SUB = 5;

    /// <summary>Loudness of the environment's main loop and its sub-sounds relative to the music volume.</summary>
    private const float EnvironmentMainCoefficient = Audio.Environment.MainVolumeCoefficient;
    private const float EnvironmentSubCoefficient = Audio.Environment.SubVolumeCoefficient;

    /// <summary>
    /// Closing a sheet with one of these paths silences both voice channels.
    /// </summary>
    private static readonly string[] FriendSheets = ["FriendsDetailModalCategory1", "FriendsDetailModalCategory2"];

    /// <summary>
    /// The channels are null until StartUp creates them. A finished crossfade swaps currentBGM and
    /// nextBGM, so a reference kept elsewhere may end up pointing at the other role.
    /// </summary>
    public AudioSource currentBGM = null!;
    public AudioSource nextBGM = null!;
    public AudioSource oneShotSE = null!;
    public AudioSource singleSE = null!;
    public AudioSource jingleSE = null!;
    public AudioSource singleVoice1 = null!;
    public AudioSource singleVoice2 = null!;
    public AudioSource currentEnvironmentBGM = null!;
    public AudioSource nextEnvironmentBGM = null!;
    public AudioSource[] oneShotEnvironment = new AudioSource[2];

    public float volumeBGM;
    public float volumeSE;
    /// <summary>A music fade or crossfade runs.</summary>
    public bool triggered;
    public AudioClip[] audioClipSeJingle = [];
    /// <summary>
    /// Set only after the effect and jingle slots have been filled; a later load request then just
    /// repeats the announcement.
    /// </summary>
    public bool seJingleLoadFinished;
    public AudioClip? environmentMainAudioClip;
    public AudioClip[] environmentSubAudioClip = [];
    public int numOfenvironmentSubAudioClip;
    public bool envMainPlaying, crossfadingEnv, envSubPlaying, environmentAudioLoadFinished;
    public int environmentAudioAreaId;
    /// <summary>0 day, 1 night.</summary>
    public int environmentAudioDayOrNight;
    public bool triggerLoadEnv;

    private bool shutDown;

    /// <summary>All channels in creation order.</summary>
    public IEnumerable<AudioSource> channels =>
        [currentBGM, nextBGM, oneShotSE, singleSE, jingleSE, singleVoice1, singleVoice2, currentEnvironmentBGM, nextEnvironmentBGM, .. oneShotEnvironment];

    protected override void Awake()
    {
        audioClipSeJingle = new AudioClip[NUM_OF_SE + NUM_OF_JINGLE];
        // A new array holds nulls; the empty clips let a sound be requested before loading has
        // finished.
        for (int i = 0; i < audioClipSeJingle.Length; i++) audioClipSeJingle[i] = AudioClip.Empty("(not loaded)");
        environmentSubAudioClip = new AudioClip[NUM_OF_ENVIRONMENT_SUB];
        for (int i = 0; i < environmentSubAudioClip.Length; i++) environmentSubAudioClip[i] = AudioClip.Empty("(not loaded)");
        environmentAudioAreaId = 0;
        environmentAudioDayOrNight = 0;
    }

    /// <summary>
    /// Call this once, after Awake: a second call would add another set of sources and leave the
    /// first set attached but no longer held by the fields.
    /// </summary>
    public void StartUp(float volumeBGM, bool muteBGM, float volumeSE, bool muteSE, float volumeVoice, bool muteVoice)
    {
        this.volumeBGM = volumeBGM;
        currentBGM = AddAudioSource2D(volumeBGM, muteBGM, true);
        // Silent at first but looping like the current channel, because it takes over that role
        // after a crossfade.
        nextBGM = AddAudioSource2D(0f, muteBGM, true);
        oneShotSE = AddAudioSource2D(volumeSE, muteSE, false);
        singleSE = AddAudioSource2D(volumeSE, muteSE, false);
        jingleSE = AddAudioSource2D(volumeSE, muteSE, false);
        singleVoice1 = AddAudioSource2D(volumeVoice, muteVoice, false);
        singleVoice2 = AddAudioSource2D(volumeVoice, muteVoice, false);
        currentEnvironmentBGM = AddAudioSource2D(volumeBGM * EnvironmentMainCoefficient, muteBGM, true);
        nextEnvironmentBGM = AddAudioSource2D(0f, muteBGM, true);
        currentEnvironmentBGM.priority = AudioSource.HighestPriority;
        nextEnvironmentBGM.priority = AudioSource.HighestPriority;
        for (int i = 0; i < oneShotEnvironment.Length; i++) oneShotEnvironment[i] = AddAudioSource2D(volumeBGM, muteBGM, false);
        envMainPlaying = crossfadingEnv = envSubPlaying = environmentAudioLoadFinished = false;

        // The handlers use the channels without a null check, so subscribing has to wait until
        // they exist.
        SubscribeMusic();
        SubscribeEnvironment();
        // GetSEVolume multiplies this value by the clip's coefficient, so it is stored before
        // effect requests can arrive.
        this.volumeSE = volumeSE;
        SubscribeEffects();

        this.Subscribe<string>("Modal.Notice.Closed", path =>
        {
            // The path must match exactly; closing other modals leaves the voices alone.
            if (Array.IndexOf(FriendSheets, path) >= 0) StopVoice();
        });
        SubscribeVoices();

        gameObject.AddComponent<AudioMonitor>();
    }

    /// <summary>Stops everything at once and ends every subscription; the object goes at the end of the frame.</summary>
    public void ShutDown()
    {
        if (shutDown) return;
        shutDown = true;
        // Destroy acts only at the end of the frame, so the sound is stopped here first. OnDestroy
        // later repeats the stop and clears AudioService.instance if it still refers to this
        // component.
        StopAllSound();
        this.Unsubscribe();
        Destroy(gameObject);
    }

    private AudioSource AddAudioSource2D(float volume, bool mute, bool loop)
    {
        var source = gameObject.AddComponent<AudioSource>();
        // A blend of 0 makes the source purely 2D, so its loudness does not depend on where the
        // listener is.
        source.spatialBlend = 0f;
        source.spatialize = false;
        source.reverbZoneMix = 0f;
        source.bypassEffects = false;
        source.bypassListenerEffects = false;
        source.playOnAwake = false;
        source.loop = loop;
        source.volume = volume;
        source.mute = mute;
        return source;
    }

    private void SubscribeMusic()
    {
        // LoadAndPlayBGM is an iterator: calling it only creates the enumerator, so it needs the
        // variant that also starts the routine. The handlers below are plain methods.
        this.SubscribeAndStartRoutine<string>(Topic.Audio.Request.BGM.LoadAndPlay, LoadAndPlayBGM);
        this.Subscribe<string, AudioClip?>(Topic.Audio.Request.BGM.Play, PlayBGM);
        this.Subscribe(Topic.Audio.Request.BGM.Stop, StopBGM);
        this.Subscribe<AudioClip?, float>(Topic.Audio.Request.BGM.FadeIn, FadeInBGM);
        this.Subscribe<float>(Topic.Audio.Request.BGM.FadeOut, FadeOutBGM);
        this.Subscribe<AudioClip?, float>(Topic.Audio.Request.BGM.Crossfade, CrossfadeBGM);
        this.Subscribe<float>(Topic.Audio.Request.BGM.Volume, SetMusicVolume);
        this.Subscribe<bool>(Topic.Audio.Request.BGM.Mute, SetMusicMute);
    }

    private void SubscribeEffects()
    {
        this.SubscribeAndStartRoutine(Topic.Audio.Request.SE.LoadAll, LoadAllSeJingle);
        this.Subscribe<int>(Topic.Audio.Request.SE.OneShotName, OneShotSEName);
        this.Subscribe<int>(Topic.Audio.Request.SE.PlayName, PlaySEName);
        this.Subscribe<int>(Topic.Audio.Request.SE.PlayJingleName, PlayJingleName);
        this.Subscribe<Config.UrlType>(Topic.Audio.Request.SE.PlayWebView, PlaySEWebView);
        this.Subscribe(Topic.Audio.Request.SE.Stop, StopSE);
        this.Subscribe(Topic.Audio.Request.SE.JingleStop, StopJingle);
        this.Subscribe<float>(Topic.Audio.Request.SE.Volume, SetEffectVolume);
        this.Subscribe<bool>(Topic.Audio.Request.SE.Mute, SetEffectMute);
    }

    private void SubscribeVoices()
    {
        // PlayFriendName publishes this request too, for a guide robot's discovery line, so that
        // path depends on this subscription.
        this.SubscribeAndStartRoutine<string[]?>(Topic.Audio.Request.Voice.Play, PlayVoice);
        this.SubscribeAndStartRoutine<int>(Topic.Audio.Request.Voice.Tutorial, PlayTutorial);
        this.SubscribeAndStartRoutine<int, bool>(Topic.Audio.Request.Voice.FriendName, PlayFriendName);
        this.SubscribeAndStartRoutine<int>(Topic.Audio.Request.Voice.AreaName, PlayAreaName);
        this.Subscribe(Topic.Audio.Request.Voice.Stop, StopVoice);
        this.Subscribe<float>(Topic.Audio.Request.Voice.Volume, SetVoiceVolume);
        this.Subscribe<bool>(Topic.Audio.Request.Voice.Mute, SetVoiceMute);
    }

    // ---- volume and mute requests ------------------------------------------------------

    private void SetMusicMute(bool mute)
    {
        // The music and environment channels share one mute state from StartUp on, so comparing
        // with one of them is enough.
        if (mute == currentBGM.mute) return;
        currentBGM.mute = mute;
        nextBGM.mute = mute;
        currentEnvironmentBGM.mute = mute;
        nextEnvironmentBGM.mute = mute;
        foreach (var sub in oneShotEnvironment) sub.mute = mute;
    }

    // A new music volume is kept and applied with the coefficient of the music that plays, so the
    // next piece and the resume play at it too; the environment channels follow their own coefficients.
    private void SetMusicVolume(float volume)
    {
        // During a crossfade its routine sets both music volumes, so a request arriving then is
        // dropped and volumeBGM keeps its value.
        if (nextBGM.isPlaying) return;
        volumeBGM = Math.Clamp(volume, 0f, 1f);
        nextBGM.volume = 0f;
        nextEnvironmentBGM.volume = 0f;
        currentEnvironmentBGM.volume = volume * EnvironmentMainCoefficient;
        foreach (var sub in oneShotEnvironment) sub.volume = volume * EnvironmentSubCoefficient;
        // Comes after volumeBGM is stored, because the result is computed from it. A running
        // fade-in or fade-out overrides this at its next step.
        currentBGM.volume = GetCurrentBGMVolume();
    }

    private void SetEffectVolume(float volume)
    {
        // Kept for GetSEVolume, from which PlayOn sets the channel's volume anew for each clip.
        volumeSE = volume;
        oneShotSE.volume = volume;
        singleSE.volume = volume;
        jingleSE.volume = volume;
    }

    private void SetEffectMute(bool mute)
    {
        oneShotSE.mute = mute;
        singleSE.mute = mute;
        jingleSE.mute = mute;
    }

    private void SetVoiceVolume(float volume)
    {
        // Voices have no volume field and no coefficient per clip; the value lives in the two
        // sources and holds for the lines that follow.
        singleVoice1.volume = volume;
        singleVoice2.volume = volume;
    }

    private void SetVoiceMute(bool mute)
    {
        singleVoice1.mute = mute;
        singleVoice2.mute = mute;
    }

    // ---- lifetime ----------------------------------------------------------------------

    private void StopAllSound()
    {
        // StartUp fills the channel fields together, so this one check stands for the rest.
        // Without it, destroying a component that was never started would fail in StopBGM.
        if (currentBGM is null) return;  // never started
        StopBGM();
        StopSE();
        StopJingle();
        StopVoice();
    }

    protected override void OnDestroy()
    {
        StopAllSound();
        // Cleared only while it still points here, so that a newer instance is not lost.
        if (ReferenceEquals(AudioService.instance, this)) AudioService.instance = null;
    }

    protected override void OnApplicationQuit() => AudioService.ShutDown();
}
