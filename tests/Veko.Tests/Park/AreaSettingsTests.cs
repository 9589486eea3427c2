/*
 * Checks that AreaSettings.FromJson gives subAudioClip five slots when the JSON leaves out the
 * sounds or only the sub sounds, and otherwise keeps the given array's length.
 */
using Veko.Main;

namespace Veko.Tests.Park;

public sealed class AreaSettingsTests
{
    [Theory]
    [InlineData("{\"viewWidth\": 10, \"viewHeight\": 20}", 5)]
    [InlineData("{\"environmentSound\": {\"mainAudioClip\": \"a\"}}", 5)]
    [InlineData("{\"environmentSound\": {\"mainAudioClip\": \"a\", \"subAudioClip\": [\"b\", \"c\"]}}", 2)]
    public void An_area_without_sub_sounds_keeps_five_empty_slots(string json, int slots)
    {
        var settings = AreaSettings.FromJson(json)!;
        Assert.Equal(slots, settings.environmentSound.subAudioClip.Length);
    }
}
