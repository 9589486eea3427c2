/*
 * Takes the place of the asset bundles: tests register rendered clips, and the service's load
 * coroutine gets them back by bundle and asset name.
 */
using System.Collections;
using Engine.Audio;
using Placeholders;
using Veko.Service;

namespace Veko.Tests.Audio;

/// <summary>Bundle clips by bundle and asset name, handed out one frame after the request; records every request.</summary>
internal sealed class FakeBundles : IBundleAssetSource
{
    private readonly Dictionary<(string, string), AudioClip> clips = new();

    public List<string> Requests { get; } = new();

    /// <summary>
    /// Adding the same name again replaces the clip, and the returned instance allows chained
    /// calls.
    /// </summary>
    public FakeBundles Add(string assetName, double seconds = 0.5, string bundle = AudioServiceInstance.SoundsBundle)
    {
        clips[(bundle, assetName)] = AudioClip.Create(assetName, PlaceholderSounds.Render(assetName, PlaceholderSoundKind.Voice, seconds), 1, PlaceholderSounds.SampleRate);
        return this;
    }

    public IEnumerator Load(string bundleName, string assetName, Type type, Action<object?> done)
    {
        Requests.Add($"{bundleName}/{assetName}");
        yield return null;
        // A missing clip or a wrong type yields null, so done is called on each path.
        done(clips.TryGetValue((bundleName, assetName), out var clip) && type.IsInstanceOfType(clip) ? clip : null);
    }
}
