/*
 * Tests the mode in which the player picks a rest spot for a toy: its start, the ways it ends, and
 * the tap on a marker that leads to the toy list. Each test opens a started park on a virtual
 * clock, publishes topics or feeds keys and pointer moves, lets time pass, then reads the topic
 * log, the scene and GameContext. An index into the log, taken just before the act, keeps earlier
 * messages out of a count. GameContext.selectRestNow is static, so each test must end the
 * selection it started.
 */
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

    /// <summary>
    /// Counts from log index from onwards. The sound's number is compared as a boxed int, so the
    /// same number logged as a long would not match.
    /// </summary>
    private static int CancelSounds(StartupWorld world, int from) => world.Topics.Entries.Skip(from).Count(e => e.Topic == Sound && Equals(e.Arg1, 1));

    /// <summary>
    /// The back button is loaded after the start topic and does not exist at once, hence the wait
    /// of up to 5 seconds. The extra step gives the new button a frame before a test acts on it.
    /// </summary>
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

        // The second start comes 0.5 seconds after the first, inside the second in which a repeat
        // must be ignored. The count below covers the whole log, so a repeat that got through
        // would make it 2.
        Publisher.Publish(AreaTapHandler.RestSelectTopic);
        world.Host.Advance(0.5);
        Publisher.Publish(AreaTapHandler.RestSelectTopic);
        world.RunUntil(() => GameContext.gamePhase == GameContext.GP.NotSet, 5, "the start's phase over");

        Assert.Equal(1, world.Topics.Count(MainSceneController.RestSelectStartTopic));
        // Single also fails on a second zoom. Arg1 is the target size, and a larger one shows more
        // of the park: 720 here, against the 480 that the robot tests see on zooming back.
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

    /// <summary>
    /// Row by row: both ways of using the button give one sound and one notice; a decided friend
    /// appearance gives the notice without the sound; a put or a removal gives neither, as the
    /// selection was completed and not cancelled.
    /// </summary>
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
        // Taken after the selection has started, so the counts below hold what the ending itself
        // caused.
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
                // The removal's notice carries longs and the put's carries ints, the same types
                // RestSpotTests finds on the notices of a real put and removal. Keep them apart,
                // since a boxed 1 and a boxed 1L are not equal.
                Publisher.Publish(ToyLocation.ToyPutRemoveFinishedTopic, 1L, 2L);
                break;
        }
        world.Host.Advance(0.5);

        Assert.Equal(sounds, CancelSounds(world, from));
        Assert.Equal(cancels, world.Topics.Entries.Skip(from).Count(e => e.Topic == Canceled));
        Assert.Null(GameObject.Find(ButtonPath));
        // A cancel must also clear the chosen rest number to 0. After a put or a removal this is
        // not checked, as the test set the flag itself.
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

        // No time passes between this start and the cancel below, so the button's load is still
        // under way when the selection ends. The 1.5 seconds after that give the load time to
        // finish and the button time to remove itself.
        Publisher.Publish(AreaTapHandler.RestSelectTopic);
        // Ended before the button's load could finish.
        GameContext.selectRestNow = false;
        Publisher.Publish(Canceled);
        world.Host.Advance(1.5);

        Assert.Null(GameObject.Find(ButtonPath));
        world.Host.PressKey(KeyCode.Escape);
        world.Host.Step();
        // Counted over the whole log: a button left behind would answer the Escape key with its
        // cancel sound, even if the lookup by path had missed it.
        Assert.Equal(0, CancelSounds(world, 0));
    }

    /// <summary>
    /// The two numbers are shares of the picture's size measured from its middle, so 0.5 would be
    /// the very edge. On a picture 100 wide at scale 1, across 0.45 taps 45 to the right of the
    /// middle, 5 inside the edge.
    /// </summary>
    [Theory]
    [InlineData("Arrow", 0f, 0f)]       // the marker's pointer over the spot
    [InlineData("Arrow", 0.4f, 0.4f)]   // near the pointer's upper corner
    [InlineData("Ring", 0f, 0f)]        // its ring on the ground
    [InlineData("Ring", 0.45f, 0f)]     // the ring's far end
    public async Task In_the_selection_a_tap_on_a_drawn_rest_marker_opens_the_toy_list_to_put_a_toy_there(string part, float across, float up)
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        world.Host.Advance(1.5);
        // A long press on open ground, as the help pictures teach, starts the selection.
        world.Host.PointerMove(375, 300);
        world.Host.PointerDown(375, 300);
        // The pointer is held still for 1.2 seconds so that the press counts as a long one; a
        // short press here would not start the selection.
        world.Host.Advance(1.2);
        world.Host.PointerUp(375, 300);
        world.RunUntil(() => GameContext.selectRestNow && GameObject.Find(ButtonPath) is not null, 5, "the rest selection");
        world.Host.Advance(1.5);

        var camera = Brennow.ComponentCache.Get<Engine.Rendering.Camera>(AreaBackgroundFactory.CameraKey);
        // Takes the first marker that is active and lies well inside the screen, as a tap near the
        // border could miss it or land on the UI. First throws when none qualifies, so a park
        // without a reachable marker fails here.
        var marker = GameObject.Find("Area/Toys")!.GetComponentsInChildren<ToyLocation>()
            .Select(l => l.transform.Find(ToyLocation.REST_POINT_PREFAB_PATH + "/" + part))
            .First(t => t is not null && t.gameObject.activeInHierarchy && camera.WorldToScreenPoint(t.position) is { X: > 40 and < 710, Y: > 200 and < 1100 })!;
        // The part hangs under the rest point, which hangs under the rest, so two steps up lead to
        // the ToyLocation whose number the list must show.
        var rest = marker.parent!.parent!.GetComponent<ToyLocation>()!;
        // A point of the drawn picture, as a share of its size from its middle.
        var picture = marker.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        var scale = marker.lossyScale;
        var at = camera.WorldToScreenPoint(marker.position + new System.Numerics.Vector3(picture.size.X * across * scale.X, picture.size.Y * up * scale.Y, 0));
        world.Host.PointerMove(at.X, at.Y);
        world.Host.PointerDown(at.X, at.Y);
        // A frame between press and release lets the game see the pointer down before it goes up.
        world.Host.Step();
        world.Host.PointerUp(at.X, at.Y);
        world.RunUntil(() => GameContext.GetModalStackPeek() == Veko.UI.Modal.ToyArchive, 5, "the toy list");
        var list = (Veko.UI.ToyArchiveModal)Veko.Service.ModalService.instance!.store[Veko.UI.Modal.ToyArchive];
        Assert.Equal(Veko.UI.ToyArchiveModal.Mode.Put, list.currentMode);
        Assert.Equal(rest.areaRestEntity!.rest_no, list.areaRest?.rest_no);
        // Backing out of the list ends the selection: the park is free again for arrivals and leaves.
        world.Host.Advance(1);
        // One press of Escape has to close the list and end the selection with it; no second key
        // or cancel topic is sent before the checks below.
        world.Host.PressKey(KeyCode.Escape);
        world.RunUntil(() => GameContext.GetModalStackPeek() is null, 5, "the list closed");
        world.Host.Advance(1.5);
        Assert.False(GameContext.selectRestNow);
        Assert.True(FriendAppearCheckServiceInstance.ParkIsFree());
        Assert.Null(GameObject.Find(ButtonPath));
    }
}
