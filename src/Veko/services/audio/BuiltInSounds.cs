using Engine;
using Engine.Audio;
using Placeholders;

namespace Veko.Service;

/// <summary>
/// The sounds built into the app, served to <see cref="Resources"/> by path: the effects "Se/SE01" ..
/// "Se/SE19", the jingles "Jingle/JINGLE01" .. "Jingle/JINGLE06", the guide's three built-in lines
/// per voice set and the music "bgm01" and "bgm03". They are generated placeholders, made once per path.
/// </summary>
public sealed class BuiltInSounds : IResourceProvider
{
    private static readonly string[] VoiceLines = ["001", "003", "004"];

    public static readonly BuiltInSounds Instance = new();

    private readonly Dictionary<string, PlaceholderSoundKind> kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    private BuiltInSounds()
    {
        for (int n = 1; n <= AudioServiceInstance.NUM_OF_SE; n++) kinds[string.Format("Se/SE{0:D2}", n)] = PlaceholderSoundKind.Tone;
        for (int n = 1; n <= AudioServiceInstance.NUM_OF_JINGLE; n++) kinds[string.Format("Jingle/JINGLE{0:D2}", n)] = PlaceholderSoundKind.Chime;
        foreach (string set in new[] { "ro1", "ro3" })
            foreach (string line in VoiceLines)
                kinds[$"voice/{set}/{set}_{line}"] = PlaceholderSoundKind.Voice;
        kinds[Audio.BGM.MainTheme] = PlaceholderSoundKind.Music;
        kinds[Audio.BGM.Instrumental] = PlaceholderSoundKind.Music;
    }

    public IReadOnlyCollection<string> Paths => kinds.Keys;

    /// <summary>Makes the built-in sounds loadable (again after an engine reset); does nothing when they are.</summary>
    public static void Install() => Resources.AddProvider(Instance);

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(AudioClip)) || !kinds.TryGetValue(path, out var kind)) return null;
        if (!made.TryGetValue(path, out var clip))
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            made[path] = clip = new AudioClip(name, PlaceholderSounds.CreateWav(path, kind), "wav");
        }
        return clip;
    }
}
