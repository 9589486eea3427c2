using Engine;
using Engine.Input;
using Tellun;
using Veko.Main;
using Veko.Tests.Flow;

namespace Veko.Tests.Park;

public sealed class RestSelectTests
{
    private const string Canceled = RestSelectBackButton.CanceledTopic, Sound = "Audio.Request.SE.PlayName";
    private const string ButtonPath = "UI Canvas/Panel/" + MainSceneController.RestSelectBackButtonPath;

    private static int CancelSounds(StartupWorld world, int from) => world.Topics.Entries.Skip(from).Count(e => e.Topic == Sound && Equals(e.Arg1, 1));

    private static void StartSelection(StartupWorld world)
    {
        Publisher.Publish(AreaTapHandler.RestSelectTopic);
        world.RunUntil(() => GameObject.Find(ButtonPath) is not null, 5, "the back button");
        world.Host.Step();
    }

    [Fact]
    public async Task Two_starts_within_a_second_make_one_selection_that_zooms_out_and_offers_a_way_back()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        world.Host.Advance(1);
        int from = world.Topics.Entries.Count;

        Publisher.Publish(AreaTapHandler.RestSelectTopic);
        world.Host.Advance(0.5);
        Publisher.Publish(AreaTapHandler.RestSelectTopic);
        world.RunUntil(() => GameContext.gamePhase == GameContext.GP.NotSet, 5, "the start's phase over");

        Assert.Equal(1, world.Topics.Count(MainSceneController.RestSelectStartTopic));
        var zoom = world.Topics.Entries.Skip(from).Single(e => e.Topic == "Main.Request.OrthographicSizeAnim");
        Assert.Equal((720f, 0.6f), (zoom.Arg1, zoom.Arg3));
        Assert.Equal(Veko.Audio.Voice.ToyPut, world.Topics.Entries.Skip(from).Single(e => e.Topic == "Audio.Request.Voice.Play").Arg1);
        Assert.True(GameContext.selectRestNow);
        Assert.NotNull(GameObject.Find(ButtonPath));
        // The selection is process-wide: it ends here, not in the next test's park.
        world.Host.PressKey(KeyCode.Escape);
        world.Host.Step();
        Assert.False(GameContext.selectRestNow);
    }

    public static TheoryData<string, int, int> Endings => new()
    {
        // How the selection ends, the cancel sounds and the cancel notices that follow.
        { "back key", 1, 1 },
        { "back button", 1, 1 },
        { "friend appearance decided", 0, 1 },
        { "toy put", 0, 0 },
        { "toy removed", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task The_back_button_cancels_with_its_sound_or_goes_away_with_the_selection(string ending, int sounds, int cancels)
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        world.Host.Advance(1);
        StartSelection(world);
        int from = world.Topics.Entries.Count;

        switch (ending)
        {
            case "back key": world.Host.PressKey(KeyCode.Escape); break;
            case "back button": GameObject.Find(ButtonPath)!.GetComponent<RestSelectBackButton>()!.CancelSelect(); break;
            case "friend appearance decided": Publisher.Publish("Main.Notice.FriendAppearDecided"); break;
            // The put and the removal end the selection themselves before they announce it.
            case "toy put":
                GameContext.selectRestNow = false;
                Publisher.Publish(ToyLocation.ToyPutFinishedTopic, 1, 2);
                break;
            case "toy removed":
                GameContext.selectRestNow = false;
                Publisher.Publish(ToyLocation.ToyPutRemoveFinishedTopic, 1L, 2L);
                break;
        }
        world.Host.Advance(0.5);

        Assert.Equal(sounds, CancelSounds(world, from));
        Assert.Equal(cancels, world.Topics.Entries.Skip(from).Count(e => e.Topic == Canceled));
        Assert.Null(GameObject.Find(ButtonPath));
        if (cancels > 0) Assert.Equal((false, 0), (GameContext.selectRestNow, GameContext.selectRestNo));
        // The rest spot's own end of the selection follows a put; it closes the selection's guide, which outlives the park.
        Publisher.Publish(ToyLocation.RestSelectFinishedTopic);
        world.Host.Advance(0.5);
        Assert.False(Veko.Service.NavigationModalService.isNavigationModalOpened);
    }

    [Fact]
    public async Task A_back_button_loaded_after_the_selection_ended_removes_itself()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        world.Host.Advance(1);

        Publisher.Publish(AreaTapHandler.RestSelectTopic);
        // Ended before the button's load could finish.
        GameContext.selectRestNow = false;
        Publisher.Publish(Canceled);
        world.Host.Advance(1.5);

        Assert.Null(GameObject.Find(ButtonPath));
        world.Host.PressKey(KeyCode.Escape);
        world.Host.Step();
        Assert.Equal(0, CancelSounds(world, 0));
    }
}
