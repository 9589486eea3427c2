/*
 * Checks the stored options: their defaults, how stored integers read as flags, what the mute
 * setters publish, and what reaches the disk without a further save. Tests write through Option
 * and read through SettingsStore, or the other way round, with a HeadlessHost that lives as long
 * as the test instance.
 */
using Engine;
using Engine.Hosting;
using Tellun;

namespace Veko.Tests.Context;

public class OptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own host.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Defaults_when_nothing_is_stored()
    {
        Assert.False(Option.BGM.mute);
        Assert.False(Option.SE.mute);
        Assert.False(Option.Voice.mute);
        Assert.Equal(1.0f, Option.BGM.volume);
        Assert.Equal(1.0f, Option.SE.volume);
        Assert.Equal(0.5f, Option.Voice.volume);
        Assert.False(Option.CacheClear.beExecuted);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Any_stored_mute_other_than_zero_reads_as_muted(int stored, bool muted)
    {
        SettingsStore.SetInt("BGM.mute", stored);
        SettingsStore.SetInt("SE.mute", stored);
        SettingsStore.SetInt("Voice.mute", stored);
        Assert.Equal(muted, Option.BGM.mute);
        Assert.Equal(muted, Option.SE.mute);
        Assert.Equal(muted, Option.Voice.mute);
    }

    /// <summary>
    /// Each row holds the option name for SetMute, its settings key and the topic its setter
    /// publishes on.
    /// </summary>
    public static TheoryData<string, string, string> Mutes() => new()
    {
        { "BGM", "BGM.mute", "Audio.Request.BGM.Mute" },
        { "SE", "SE.mute", "Audio.Request.SE.Mute" },
        { "Voice", "Voice.mute", "Audio.Request.Voice.Mute" },
    };

    private static void SetMute(string option, bool value)
    {
        // Theory data cannot carry a static property, so the name picks the setter here. Names
        // other than BGM and SE fall through to Voice.
        switch (option)
        {
            case "BGM": Option.BGM.mute = value; break;
            case "SE": Option.SE.mute = value; break;
            default: Option.Voice.mute = value; break;
        }
    }

    [Theory]
    [MemberData(nameof(Mutes))]
    public void A_mute_setter_stores_and_publishes_only_on_a_change(string option, string key, string topic)
    {
        var heard = new List<bool>();
        using var subscriber = new Subscriber();
        subscriber.Subscribe<bool>(topic, heard.Add);

        SetMute(option, false);     // already unmuted
        SetMute(option, true);
        SetMute(option, true);
        SetMute(option, false);

        Assert.Equal([true, false], heard);
        // The fallback of 99 tells a stored 0 from a missing key.
        Assert.Equal(0, SettingsStore.GetInt(key, 99));
    }

    [Fact]
    public void The_cache_clear_request_is_saved_at_once_the_mutes_are_not()
    {
        Option.CacheClear.beExecuted = true;
        // Set after the request, so that the request's own save cannot carry the mute to disk.
        Option.BGM.mute = true;
        SettingsStore.Configure(SettingsStore.FilePath); // read back what is on disk, as after a termination
        Assert.True(Option.CacheClear.beExecuted);
        Assert.False(Option.BGM.mute);
    }
}
