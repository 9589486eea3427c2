/*
 * Starts the park for a known player with the game clock set to a chosen time and checks which
 * look it takes, day (0) or night (1). The theory covers the start on either side of 06:00 and at
 * 18:00. The second test lets the clock run past 18:00 while a modal counts as open, then releases
 * it and follows the reload through the topic log. Both read the zone from GameDateTime and the
 * picture from the sky sprite's texture.
 */
using Brennow;
using Engine;
using Engine.Rendering;
using Engine.SceneManagement;
using Veko.Main;
using Veko.Service.API;
using Veko.Tests.Flow;

namespace Veko.Tests.Park;

public sealed class DayNightTests
{
    /// <summary>
    /// The texture's name tells the look actually drawn, which the zone number alone would not
    /// prove. Sky and picture must exist, so the park has to be loaded first.
    /// </summary>
    private static string SkyPicture() =>
        GameObject.Find("Area/View/Sky/Picture")!.GetComponent<SpriteRenderer>()!.texture!.Name;

    // The server's day begins at 06:00 and its night at 18:00.
    [Theory]
    [InlineData(5, 59, 1)]
    [InlineData(6, 0, 0)]
    [InlineData(18, 0, 1)]
    public async Task The_park_shows_the_zone_of_the_server_clock(int hour, int minute, int zone)
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark(clock: new ShiftedClock(hour, minute, 5));

        Assert.Equal(zone, GameDateTime.habitoryNoonNight);
        // The zone is stored in the settings too; the default of -1 makes a missing entry fail for
        // either zone.
        Assert.Equal(zone, SettingsStore.GetInt(AreaBackgroundFactory.AreaDay0Night1Key, -1));
        Assert.Equal(zone == 0 ? "sky-day" : "sky-night", SkyPicture());
    }

    [Fact]
    public async Task The_switch_waits_until_the_park_may_be_interrupted_and_reloads_the_park_in_the_new_look()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark(clock: new ShiftedClock(17, 59, 30));
        Assert.Equal(0, GameDateTime.habitoryNoonNight);

        // A modal is open across 18:00: no switch.
        GameContext.openModalCounter = 1;
        world.RunUntil(() => DataCache.ServerNowDate().Hour == 18 && DataCache.ServerNowDate().Second >= 3, 40, "past 18:00");
        Assert.Empty(world.Topics.Of("Main.Request.OrthographicSizeAnim"));
        Assert.Equal(0, GameDateTime.habitoryNoonNight);

        // Read before the modal is released, because the switch starts by changing this size.
        float size = ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey).orthographicSize;
        // Marks the end of the log so far, so topics from the first start are not taken for those
        // of the reload.
        int before = world.Topics.Entries.Count;
        GameContext.openModalCounter = 0;
        // The first start already published this topic once; a second one means that the park was
        // built again.
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > 1, 40, "park reloaded");

        var reload = world.Topics.Entries.Skip(before).ToList();
        var zoom = reload.First(e => e.Topic == "Main.Request.OrthographicSizeAnim");
        // The zoom goes out by 100 but not beyond 760: a size of 480 gives 580, and one of 700
        // gives 760.
        Assert.Equal(Math.Min(size + 100, 760), (float)zoom.Arg1!, 2);
        var order = reload.Select(e => e.Topic).Where(t => t is "Main.Request.OrthographicSizeAnim" or "Audio.Request.BGM.Stop" or "Scene.Request.Change").ToList();
        Assert.Equal(["Main.Request.OrthographicSizeAnim", "Audio.Request.BGM.Stop", "Scene.Request.Change"], order.Take(3));
        // The white fade takes a second before the music stops.
        int fadeFrames = reload.First(e => e.Topic == "Audio.Request.BGM.Stop").Frame - zoom.Frame;
        Assert.InRange(fadeFrames, 25, 40);
        Assert.Equal(1, GameDateTime.habitoryNoonNight);
        Assert.Equal("sky-night", SkyPicture());
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
    }
}
