/*
 * Installs the built-in sounds into a headless host and checks which resource paths they answer,
 * by clip name, length, caching and requested type.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Veko.Service;

namespace Veko.Tests.Audio;

public sealed class BuiltInSoundsTests : IDisposable
{
    private readonly HeadlessHost host = new(configure: BuiltInSounds.Install);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_built_in_sound_loads_as_a_clip_named_after_its_file()
    {
        // The count is fixed by group, so adding or removing a sound means changing it here too.
        Assert.Equal(19 + 6 + 6 + 2, BuiltInSounds.Instance.Paths.Count);
        foreach (string path in BuiltInSounds.Instance.Paths)
        {
            var clip = Engine.Resources.Load<AudioClip>(path);
            Assert.NotNull(clip);
            // The clip is named by the part after the last slash: Se/SE01 gives SE01.
            Assert.Equal(path[(path.LastIndexOf('/') + 1)..], clip.name);
            Assert.True(clip.length > 0, path);
            // A second load must return the same object, not a new copy.
            Assert.Same(clip, Engine.Resources.Load<AudioClip>(path));
        }
        Assert.True(Engine.Resources.Load<AudioClip>(Veko.Audio.BGM.MainTheme)!.length >= 4);
    }

    [Theory]
    [InlineData("Se/SE20")]
    [InlineData("Jingle/JINGLE07")]
    [InlineData("ro3_016")]
    [InlineData("bgm02")]
    public void Other_paths_are_not_built_in(string path) => Assert.Null(Engine.Resources.Load<AudioClip>(path));

    [Fact]
    public void A_built_in_path_asked_for_as_another_type_is_not_served() =>
        Assert.Null(Engine.Resources.Load<GameObject>("Se/SE01"));
}
