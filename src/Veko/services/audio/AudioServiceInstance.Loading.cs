using System.Collections;
using Engine;
using Engine.Audio;

namespace Veko.Service;

public sealed partial class AudioServiceInstance
{
    /// <summary>The bundle of the downloadable music and voice clips.</summary>
    public const string SoundsBundle = "sounds";

    /// <summary>Loads a built-in clip by resource path; <paramref name="done"/> gets null when there is none.</summary>
    private static IEnumerator LoadBuiltInClip(string path, Action<AudioClip?> done)
    {
        ResourceRequest request = Resources.LoadAsync<AudioClip>(path);
        yield return request;
        done(request.asset as AudioClip);
    }

    /// <summary>Loads a clip from a downloadable bundle; <paramref name="done"/> gets null when it is not available.</summary>
    private static IEnumerator LoadBundleClip(string bundleName, string assetName, Action<AudioClip?> done) =>
        AudioService.bundleAssets.Load(bundleName, assetName, typeof(AudioClip), asset => done(asset as AudioClip));
}
