using System.Collections;
using Brennow;
using Engine;
using Engine.Audio;
using Master;
using Tellun;

namespace Veko.Service;

public sealed partial class AudioServiceInstance
{
    /// <summary>The two guide robots among the friends.</summary>
    public const int GuideRobotFriendId = 20001001, GuideRobot2FriendId = 20002001;

    /// <summary>Plays the line of the current voice set from a pair of <see cref="Audio.Voice"/> on the first voice channel.</summary>
    public IEnumerator PlayVoice(string[]? voiceNames)
    {
        if (GameContext.movieWorking) yield break;
        CheckRoVoiceSetting();
        string? name = ElementOf(voiceNames, (int)GameContext.roVoice);
        if (name is null) yield break;
        AudioClip? clip = null;
        if (ReferenceEquals(voiceNames, Audio.Voice.Dravo) || ReferenceEquals(voiceNames, Audio.Voice.Brennow) || ReferenceEquals(voiceNames, Audio.Voice.GameTitle))
            yield return LoadBuiltInClip(name, c => clip = c);
        else
            yield return LoadBundleClip(SoundsBundle, name, c => clip = c);
        if (clip is null) yield break;
        singleVoice1.clip = clip;
        singleVoice1.Play();
    }

    /// <summary>A tutorial line, always of the Ro3 set, also while a movie plays.</summary>
    public IEnumerator PlayTutorial(int voiceNumber)
    {
        AudioClip? clip = null;
        yield return LoadBundleClip(SoundsBundle, string.Format("ro3_tutorial_{0:D3}", voiceNumber), c => clip = c);
        if (clip is null) yield break;
        singleVoice1.clip = clip;
        singleVoice1.Play();
    }

    public IEnumerator PlayAreaName(int areaId)
    {
        CheckRoVoiceSetting();
        int set = (int)GameContext.roVoice;
        int number = areaId + Audio.Voice.Area01Index[set] - 1;
        AudioClip? clip = null;
        yield return LoadBundleClip(SoundsBundle, string.Format("ro{0}_{1:D3}", SetDigit(), number), c => clip = c);
        if (clip is null) yield break;
        singleVoice1.clip = clip;
        singleVoice1.Play();
    }

    /// <summary>A friend's name on the second voice channel, followed by the discovery line when <paramref name="discover"/>.</summary>
    public IEnumerator PlayFriendName(int friendId, bool discover)
    {
        CheckRoVoiceSetting();
        if (friendId is GuideRobotFriendId or GuideRobot2FriendId)
        {
            if (discover) this.Publish(Topic.Audio.Request.Voice.Play, Audio.Voice.Pocobot);
            else StartRoutine(PlaySampleVoice(friendId));
            yield break;
        }
        FriendEntity? friend = Friend.GetById(friendId);
        if (friend is null) yield break;
        int character = friend.characterid;
        string format = character < 1000 ? "ro{0}_frv_{1:D3}" : "ro{0}_frv_{1:D4}";
        AudioClip? clip = null;
        yield return LoadBundleClip(SoundsBundle, string.Format(format, SetDigit(), character), c => clip = c);
        if (clip is null) yield break;
        singleVoice2.clip = clip;
        singleVoice2.Play();
        if (!discover) yield break;

        while (singleVoice2.isPlaying) yield return null;
        AudioClip? line = null;
        yield return LoadBundleClip(SoundsBundle, Audio.Voice.DiscoverFriendPart[(int)GameContext.roVoice], c => line = c);
        if (line is null) yield break;
        singleVoice2.clip = line;
        singleVoice2.Play();
    }

    /// <summary>A guide robot's sample line, chosen by the robot, unless the second voice channel is busy.</summary>
    public IEnumerator PlaySampleVoice(int friendId)
    {
        if (singleVoice2.isPlaying) yield break;
        string name = Audio.Voice.RoDetail01[friendId == GuideRobot2FriendId ? 1 : 0];
        AudioClip? clip = null;
        yield return LoadBundleClip(SoundsBundle, name, c => clip = c);
        if (clip is null) yield break;
        singleVoice2.clip = clip;
        singleVoice2.Play();
    }

    public void StopVoice()
    {
        singleVoice1.Stop();
        singleVoice2.Stop();
    }

    /// <summary>Outside the splash, title, friends archive and printer the guide speaks with the Ro3 set, for good.</summary>
    public static void CheckRoVoiceSetting()
    {
        switch (GameContext.currentScene)
        {
            case Settings.Scene.Splash or Settings.Scene.Title or Settings.Scene.FriendList or Settings.Scene.Gacha:
                return;
            default:
                if (GameContext.roVoice == GameContext.RoVoice.Ro1) GameContext.roVoice = GameContext.RoVoice.Ro3;
                return;
        }
    }

    /// <summary>The digit of the current set in clip names: 1 for Ro1, 3 for Ro3.</summary>
    private static int SetDigit() => 2 * (int)GameContext.roVoice + 1;

    private static string? ElementOf(string[]? pair, int index) =>
        pair is not null && index >= 0 && index < pair.Length ? pair[index] : null;
}
