/*
 * Exercises the friend archive from its list to the sheet and level-up notice opened from it,
 * against a local server. Each test gets a fresh FriendScreensWorld, puts friends on the server
 * with Meet where it needs them, and opens the list with OpenArchive, which waits until the tiles
 * are built. Tile and Text then find what was painted. Control goes through published topics and
 * the host's steps, so each action is followed by a wait or a step before its result is read.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Master;
using Tellun;
using Veko.LocalServer.Faults;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using static Veko.Tests.ParkScreens.FriendScreensWorld;

namespace Veko.Tests.ParkScreens;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because Publisher,
/// ModalService and GameContext are static.
/// </summary>
[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class FriendsArchiveTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test, so the tests can use it
    /// without a null check.
    /// </summary>
    private FriendScreensWorld world = null!;

    public async Task InitializeAsync() => world = await FriendScreensWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    private FriendsArchiveModal OpenArchive()
    {
        var modal = world.Open<FriendsArchiveModal>(Modal.FriendsArchive, null);
        // An open modal is not yet a filled one: the list object must be active and the tab switch
        // over before tiles are looked up. The pattern also holds the wait while scrollViewObj is
        // null.
        world.Api.RunUntil(() => modal.scrollViewObj is { activeSelf: true } && !modal.toggleChanging, "archive list built");
        for (int i = 0; i < 3; i++) world.Host.Step();
        return modal;
    }

    /// <summary>
    /// The search includes inactive objects, so the filter drops tiles that are switched off and
    /// those without data. Single then throws if the friend is missing or listed twice.
    /// </summary>
    private static Transform Tile(FriendsArchiveModal modal, long friendId) =>
        modal.scrollViewObj!.GetComponentsInChildren<FriendsArchiveTile>(true).Single(t => t.gameObject.activeSelf && t.data?.masterFriend.id == friendId).transform;

    private static string Text(Transform t, string path) => t.Find(path)!.GetComponent<Text>()!.text ?? "";

    [Fact]
    public void The_FriendList_scene_opens_the_archive_and_its_close_goes_back_to_the_park()
    {
        // Main builds nothing but a marker object, which is enough because the return to the park
        // is judged by the active scene's name.
        Engine.SceneManagement.SceneManager.Register("Main", _ => new GameObject("park marker"));
        Engine.SceneManagement.SceneManager.LoadSceneNow("Main");
        Brennow.Service.SceneService.StartUp();
        BackGroundFrameService.StartUp();
        try
        {
            world.Host.Step();
            Publisher.Publish("Scene.Request.Change", Brennow.Settings.Scene.FriendList);
            // The modal must be on top of the stack and the service idle, or the close below could
            // arrive while the opening is still running.
            world.Api.RunUntil(() => GameContext.GetModalStackPeek() == Modal.FriendsArchive && !ModalService.instance!.triggered, "archive open in its scene");
            Assert.Equal("FriendList", Engine.SceneManagement.SceneManager.GetActiveScene().name);
            world.Host.Advance(1.5);
            ((FriendsArchiveModal)ModalService.instance!.store[Modal.FriendsArchive]).CloseButtonSp();
            world.Api.RunUntil(() => Engine.SceneManagement.SceneManager.GetActiveScene().name == "Main" && !Brennow.Service.SceneService.isRunning, "back in the park");
        }
        finally
        {
            // Services stop in the reverse of their starting order, and currentScene is static, so
            // it is set back by hand for later tests.
            BackGroundFrameService.ShutDown();
            Brennow.Service.SceneService.ShutDown();
            GameContext.currentScene = Brennow.Settings.Scene.Splash;
        }
    }

    [Fact]
    public void The_archive_stays_invisible_until_the_friend_list_answers()
    {
        // Armed before the open request, since the modal asks for the friend list while opening.
        world.Api.Server.Faults.Arm(ServerFault.DelayBy(TimeSpan.FromSeconds(2), "api/user_friend"));
        Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.FriendsArchive, (object?)null);
        // Looked up by name as soon as it exists, because world.Open would also wait for the
        // service to finish and the invisible phase is what this test is about.
        world.Host.RunUntil(() => GameObject.Find(Modal.FriendsArchive) is not null, 5, "archive created");
        var modal = GameObject.Find(Modal.FriendsArchive)!.GetComponent<FriendsArchiveModal>()!;
        for (int i = 0; i < 10; i++) world.Host.Step();
        Assert.False(modal.modalOn);
        Assert.Equal(0f, modal.GetComponent<CanvasGroup>()!.alpha);
        // The server's delay runs on this clock, not on the host's steps: ten steps leave the
        // answer pending, while three seconds pass the two-second delay.
        world.Api.Clock.Advance(TimeSpan.FromSeconds(3));
        world.Api.RunUntil(() => modal.modalOn && modal.GetComponent<CanvasGroup>()!.alpha == 1f, "archive faded in");
    }

    [Fact]
    public void Before_the_second_generation_the_tabs_are_hidden_and_only_generation_X_and_0_are_listed()
    {
        GameContext.generation2ndRecovered = false;
        var modal = OpenArchive();
        Assert.False(modal.generationFilterObj!.activeSelf);
        var shown = modal.friendsArchiveInitializer!.dataList!.Cast<FriendViewOrder>().Select(r => r.masterFriend.generation_id).Distinct();
        Assert.All(shown, g => Assert.Contains(g, new[] { GameContext.IdGenerationX, GameContext.IdGenerationNothing }));

        // Rows is asked directly for the other tab, so this half needs no second modal.
        GameContext.generation2ndRecovered = true;
        Assert.All(FriendsArchiveModal.Rows(generationX: false), r => Assert.Contains(r.masterFriend.generation_id, new[] { GameContext.IdGeneration2nd, GameContext.IdGenerationNothing }));
    }

    [Fact]
    public void Met_unmet_and_special_friends_are_painted_and_counted_as_the_book_says()
    {
        // Panda met at gold level and new; the lion known but never appeared; the white tiger special.
        world.Meet(cached: true, Friend(Panda, appeared: 3, level: 20, newable: true), Friend(Lion, appeared: 0), Friend(WhiteTiger, appeared: 0));
        // Set before opening, because the archive hides its tabs without it and the tiger could
        // not be reached.
        GameContext.generation2ndRecovered = true;
        var modal = OpenArchive();
        world.Host.Advance(0.5);

        var panda = Tile(modal, Panda);
        Assert.Equal("レッサーパンダ", Text(panda, "Name"));
        Assert.Equal("Lv.20", Text(panda, "Level"));
        Assert.True(panda.Find("New")!.gameObject.activeSelf);
        Assert.Equal("book_gold", panda.Find("Book")!.GetComponent<Image>()!.spriteName);
        // No material means the picture is drawn in its own colours; the unmet lion below gets the
        // flat fill and the silhouette colour instead.
        Assert.Null(panda.Find("Image")!.GetComponent<Image>()!.material);
        Assert.True(panda.GetComponent<Button>()!.interactable);

        var lion = Tile(modal, Lion);
        // A record on the server does not make a friend met: the lion has one, but with zero
        // appearances its name, level, badge and book stay hidden and its tile cannot be tapped.
        Assert.Equal("？？？", Text(lion, "Name"));
        Assert.Equal("", Text(lion, "Level"));
        Assert.False(lion.Find("New")!.gameObject.activeSelf);
        Assert.False(lion.Find("Book")!.gameObject.activeSelf);
        Assert.Equal(Shader.FlatFill, lion.Find("Image")!.GetComponent<Image>()!.material!.shaderName);
        Assert.Equal(FriendsArchiveTile.SilhouetteColor, lion.Find("Image")!.GetComponent<Image>()!.color);
        Assert.False(lion.GetComponent<Button>()!.interactable);

        // The special friend is on the 2nd tab: always met, no level or medal.
        modal.OnSelectGeneration(false);
        // Switching tabs rebuilds the tiles over several steps, so the tiger's tile may not exist
        // before toggleChanging falls.
        world.Api.RunUntil(() => !modal.toggleChanging, "2nd tab built");
        world.Host.Step();
        var tiger = Tile(modal, WhiteTiger);
        Assert.Equal("しろいトラ", Text(tiger, "Name"));
        Assert.False(tiger.Find("Level")!.gameObject.activeSelf);
        Assert.False(tiger.Find("Book")!.gameObject.activeSelf);
        Assert.True(tiger.GetComponent<Button>()!.interactable);

        // Counted: panda and lion (met or not), not the special tiger.
        Assert.Equal("  2", modal.textDiscoveryCount!.text);
    }

    [Fact]
    public void Drawn_silhouettes_fill_the_pictures_shape_with_one_colour()
    {
        // Two RGBA pixels: an opaque (10, 200, 30) and a fully transparent (90, 80, 70). The drawn
        // texture must turn both to white and keep alpha 255 and 0, so the outline survives and
        // the image's colour alone decides the tint.
        var source = new Texture("friend", 2, 1, [10, 200, 30, 255, 90, 80, 70, 0]);
        var go = new GameObject("Silhouette", typeof(RectTransform));
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        go.transform.SetParent(canvas.transform);
        var image = go.AddComponent<Image>();
        image.sprite = source;
        image.material = FriendsArchiveTile.BetaNuri;
        image.color = FriendsArchiveTile.SilhouetteColor;
        world.Host.Step();
        var drawn = world.Host.DrawList.Commands.Where(c => c.Owner == "Silhouette" && c.Kind == DrawKind.Sprite).Select(c => c.Texture!).Single();
        Assert.Equal([255, 255, 255, 255, 255, 255, 255, 0], drawn.Rgba);
        // Destroying the canvas takes the silhouette below it along.
        Engine.Object.Destroy(canvas.gameObject);
    }

    [Theory]
    [InlineData(20001001L, true)]
    [InlineData(20002001L, true)]
    [InlineData(Panda, false)]
    public void Opening_a_sheet_says_the_name_with_the_discover_flag_only_for_the_guides(long id, bool discover)
    {
        var modal = OpenArchive();
        world.Host.Advance(1.5);
        // The row is made by hand, so the ids need no tile in the list; the sheet's voice depends
        // on the id, not on the name x.
        var row = new FriendViewOrder(new FriendEntity { id = (int)id, categoryid = 1, name = "x" }, null, () => true, false, true);
        // Drops voices requested earlier, so the comparison below proves that opening the sheet
        // asks for exactly one.
        world.NameVoices.Clear();
        modal.OpenDetail(row);
        Assert.Equal([((int)id, discover)], world.NameVoices);
    }

    [Fact]
    public void A_sheet_clearing_the_new_mark_takes_the_badge_off_the_tile_and_taps_wait_for_the_sheet()
    {
        // With cached false the friend exists on the server alone, so the tile can appear only if
        // the archive fetches the list itself.
        world.Meet(cached: false, Friend(Panda, appeared: 2, newable: true));
        var modal = OpenArchive();
        world.Host.Advance(1.5);
        // Responses counts from the start of the world, so the test compares against this value to
        // see what the tap caused.
        int before = world.Responses("UserFriendConfrim");
        Tile(modal, Panda).GetComponent<Button>()!.onClick.Invoke();
        world.Api.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.FriendsDetail1) && !ModalService.instance.triggered, "sheet open");
        world.Api.RunUntil(() => world.Responses("UserFriendConfrim") > before, "new mark cleared");
        world.Host.Step();
        // The mark has to go in two places, the visible tile and the stored record; either alone
        // would let it come back or linger.
        Assert.False(Tile(modal, Panda).Find("New")!.gameObject.activeSelf);
        Assert.False(world.Stored.Friends.Single(f => f.FriendId == Panda).Newable);
        Assert.Equal(1, world.Responses("UserFriendConfrim") - before);
        // The tap sets this timer to 0.3, compared to three decimals.
        Assert.Equal(0.3f, modal.buttonTimer, 3);
    }

    [Fact]
    public void The_level_up_notice_names_the_friend_its_levels_and_the_pkpk_it_brought()
    {
        // The values are chosen to be told apart on the panel: level 4 is plain, level 5 is
        // wrapped in the yellow tag, and 1200 comes out as 1,200.
        var levelup = new Veko.Service.API.Model.FriendLevelup(new Dictionary<string, object?>
        {
            ["friend_id"] = Panda, ["before_level"] = 4L, ["after_level"] = 5L, ["take_pkpk"] = 1200L,
        });
        var notice = world.Open<FriendsArchiveLevelupModal>(Modal.FriendsArchiveLevelup, levelup);
        Assert.Equal(CommonString.Red + "あーかいぶLv.</color>がアップしたよ！", Text(notice.transform, "Panel/Text"));
        Assert.Equal("レッサーパンダ", Text(notice.transform, "Panel/Base/Name/Text"));
        Assert.Equal("あーかいぶLv. 4 → " + CommonString.Yellow + "5</color>", Text(notice.transform, "Panel/Base/Level/Text"));
        Assert.Equal("1,200", Text(notice.transform, "Panel/Reward/1/Number"));
    }
}
