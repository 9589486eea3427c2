using Engine.UI;
using Tellun;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Challenges;
using Veko.UI;

namespace Veko.Tests.Presents;

/// <summary>The present box against the local server: rows, receive all, receive one, and presents that arrive while it is open.</summary>
public sealed class PresentBoxTests
{
    private static readonly DateTimeOffset Noon = new(new DateTime(2026, 12, 10, 12, 0, 0, DateTimeKind.Local));
    // 2018-12-01 07:05 local time.
    private static readonly long Created = new DateTimeOffset(new DateTime(2018, 12, 1, 7, 5, 0, DateTimeKind.Local)).ToUnixTimeSeconds();

    private static async Task<ChallengeWorld> WithPresents(params (string Field, long Value)[] presents)
    {
        var world = await ChallengeWorld.StartAsync(Noon, developTools: true);
        world.LogIn(id => world.Server.Players.Update(id, p =>
        {
            // The box holds just these, without the welcome presents.
            p.Presents.Clear();
            foreach (var (field, value) in presents)
                p.Presents.Add(new PresentRecord { Id = ++p.LastPresentId, Field = field, Value = value, Comment = "おわび", Created = Created });
        }));
        return world;
    }

    private static PresentListModal Open(ChallengeWorld world)
    {
        Publisher.Publish(Veko.Service.Topic.Modal.Request.OpenToOverlap, "PresentListModal", (object?)null);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey("PresentListModal"), 15, "box open");
        var box = (PresentListModal)ModalService.instance!.store["PresentListModal"];
        world.Host.RunUntil(() => box.modalOn && box.buttonTimer <= 0, 10, "box ready");
        return box;
    }

    private static List<PresentListCell> Rows(PresentListModal box) =>
        box.initializer!.GetComponent<VekoRecycleScroll>()!.cells.Where(c => c.gameObject.activeSelf).Select(c => c.GetComponent<PresentListCell>()!).ToList();

    private static Button ReceiveAll(PresentListModal box) => box.transform.Find(PresentListModal.ReceiveAllButtonPath)!.GetComponent<Button>()!;

    /// <summary>True while the box says it is empty.</summary>
    private static bool SaysEmpty(PresentListModal box) => box.transform.Find(PresentListModal.EmptyLinePath)!.gameObject.activeSelf;

    private static T Notice<T>(ChallengeWorld world, string path) where T : ModalBase
    {
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(path), 15, path);
        return (T)ModalService.instance!.store[path];
    }

    [Fact]
    public async Task The_box_s_history_button_opens_the_player_s_receipt_history_page_over_it()
    {
        await using var world = await WithPresents();
        var box = Open(world);
        world.Host.Advance(0.5);  // the opener's tap guard
        box.transform.Find("Panel/HistoryButton")!.GetComponent<Button>()!.onClick.Invoke();
        var page = world.Log.Entries.Last(e => e.Topic == Veko.Service.Topic.Modal.Request.OpenToOverlap);
        Assert.Equal("WebViewModal", page.Arg1);
        Assert.EndsWith("webview/user_inventory_history_list.do?playerid=" + DataCache.User!.playerid, ((WebViewModalOrder)page.Arg2!).startUrl);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey("WebViewModal"), 15, "history page open");
        Assert.True(ModalService.instance!.store.ContainsKey("PresentListModal"));
    }

    [Fact]
    public async Task Rows_show_each_kind_then_receive_all_pays_them_tells_how_many_and_empties_the_box()
    {
        await using var world = await WithPresents(("take_coin", 12345), ("take_attraction_ticket", 3), ("take_stone", 2), ("take_toy_id", 1));
        long coin = DataCache.User!.coin;
        var box = Open(world);

        var rows = Rows(box);
        Assert.Equal(["ハビトコイン <color=#fff552>12,345こ</color>", "アトラクションチケット <color=#fff552>3枚</color>",
            "ひんやりする石 <color=#fff552>2こ</color>", "ボール"], rows.Select(r => r.nameText!.text ?? "").ToArray());
        Assert.Equal(["ui/icon_coin", "ui/icon_attraction_ticket", "ui/icon_stone"], rows.Take(3).Select(r => r.loader!.image!.spriteName ?? "").ToArray());
        Assert.Equal("common", rows[3].loader!.bundleName);
        Assert.All(rows, r => Assert.Equal("2018/12/01 07:05", r.receiveDateText!.text));
        Assert.Equal("おわび", rows[0].commentText!.text);
        var content = (RectTransform)box.initializer!.transform;
        Assert.Equal(((RectTransform)content.Find("Cell")!).size.Y * 5, content.sizeDelta.Y);
        Assert.True(ReceiveAll(box).interactable);
        Assert.False(SaysEmpty(box));

        ReceiveAll(box).onClick.Invoke();
        var notice = Notice<PresentReceiveAllModal>(world, "PresentReceiveAllModal");
        Assert.StartsWith("4こ", notice.message!.text);
        world.Host.Step(3);
        Assert.Empty(DataCache.UserPresents);
        Assert.Empty(Rows(box));
        Assert.False(ReceiveAll(box).interactable);
        Assert.True(SaysEmpty(box));
        Assert.Equal(coin + 12345, DataCache.User!.coin);
        Assert.Equal(1, world.Log.Count(PresentTopics.Received));
        Assert.True(world.Log.Count(CounterTopics.CoinUpdate) >= 2);
    }

    // Taps while the receive is out ask the server once: the second ask would find nothing to receive.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Taps_while_a_receive_is_out_ask_once(bool all)
    {
        await using var world = await WithPresents(("take_coin", 500), ("take_wood", 4));
        var box = Open(world);
        var first = Rows(box)[0];
        world.Host.RunUntil(() => first.receiveButton!.buttonTimer <= 0, 5, "button ready");
        var button = all ? ReceiveAll(box) : first.receiveButton!.GetComponent<Button>()!;
        bool held = false;
        world.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });

        button.onClick.Invoke();
        world.Host.RunUntil(() => held, 10, "the held answer");
        for (int i = 0; i < 3; i++)
        {
            world.Host.Advance(1.1);
            button.onClick.Invoke();
        }
        world.Clock.Advance(TimeSpan.FromSeconds(10));
        Notice<ModalBase>(world, all ? "PresentReceiveAllModal" : "PresentReceiveOneModal");
        world.Host.Advance(1);

        Assert.Equal(1, world.Answered(nameof(UserPresentReceive)));
        Assert.Equal(1, world.Log.Count(PresentTopics.Received));
    }

    [Fact]
    public async Task Receiving_one_shows_its_notice_in_red_and_the_list_rebuilds_a_frame_later()
    {
        await using var world = await WithPresents(("take_coin", 500), ("take_wood", 4));
        var box = Open(world);
        var first = Rows(box)[0];
        world.Host.RunUntil(() => first.receiveButton!.buttonTimer <= 0, 5, "button ready");

        first.receiveButton!.GetComponent<Button>()!.onClick.Invoke();
        var notice = Notice<PresentReceiveOneModal>(world, "PresentReceiveOneModal");
        Assert.Equal("ハビトコイン <color=#f53f00>500こ</color>", notice.nameText!.text);
        world.Host.RunUntil(() => world.Log.Count(PresentTopics.PkpkCoinUpdate) == 1, 5, "rebuild asked");
        world.Host.Step(2);
        Assert.Equal(["しっかりした木 <color=#fff552>4こ</color>"], Rows(box).Select(r => r.nameText!.text ?? "").ToArray());
        Assert.Equal(1, world.Log.Count(PresentTopics.Received));
    }

#if VEKO_DEBUG
    // Presents arrive during play through the development grant (debug builds only).
    [Fact]
    public async Task A_present_arriving_while_the_box_is_open_can_be_received_with_receive_all()
    {
        await using var world = await WithPresents();
        var box = Open(world);
        Assert.False(ReceiveAll(box).interactable);
        Assert.True(SaysEmpty(box));

        // A development grant, as the debug menu sends it, then its notice.
        world.Call<DevelopUserPresentSend>(new Dictionary<string, object?> { ["take_coin"] = 10L });
        Publisher.Publish(PresentTopics.ListUpdate);
        world.Host.Step(2);

        Assert.Single(Rows(box));
        Assert.True(ReceiveAll(box).interactable);
        Assert.False(SaysEmpty(box));
        ReceiveAll(box).onClick.Invoke();
        Assert.StartsWith("1こ", Notice<PresentReceiveAllModal>(world, "PresentReceiveAllModal").message!.text);
    }
#endif
}
