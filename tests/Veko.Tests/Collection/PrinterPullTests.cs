/*
 * Checks a printer pull from request to result, both on screen and in the server's record. The
 * screen tests open the printer, start a pull by topic or through the confirmation, run until it
 * waits for a tap, tap, and follow it to the result modal. The others call the pull endpoint
 * directly to test refusal, the toy cap and the seeded draw. PrinterWorld supplies the host, the
 * local server, the bus log and the stored player. Frames must be run between steps, as the pull
 * advances only while the host does.
 */
using System.Text.Json.Nodes;
using Engine;
using Tellun;
using Veko.LocalServer;
using Veko.LocalServer.Faults;
using Master;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Collection;

[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class PrinterPullTests : IAsyncLifetime
{
    /// <summary>
    /// Their order here is the order of the names in a view string, so the expected timeline has to
    /// list robot, flash and head in that order.
    /// </summary>
    private static readonly string[] Parts = ["Ro1", "Ro3", "FlashBlue", "FlashPink", "Head1", "Head2", "Head3"];
    private PrinterWorld world = null!;

    public async Task InitializeAsync() => world = await PrinterWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>What the pull view shows, as the names of its visible parts.</summary>
    private static string View(GachaModal modal)
    {
        var printer = modal.appearObj!.transform.Find("Printer")!;
        var shown = Parts.Where(p => printer.Find(p)!.gameObject.activeSelf).ToList();
        // The tap hint lies outside the printer object and is appended last, giving for example
        // "Ro1+Tap". With nothing visible the view is an empty string.
        if (modal.appearTransform!.Find("TapToGacha")!.gameObject.activeSelf) shown.Add("Tap");
        return string.Join("+", shown);
    }

    /// <summary>Runs frames until the condition holds, noting each change of the pull view and each shake request.</summary>
    private void RunNoting(GachaModal modal, List<string> timeline, Func<bool> until, string what)
    {
        // Carries on from the last view of an earlier call, so a view that is still showing is not
        // noted twice.
        string last = timeline.LastOrDefault(t => t.StartsWith("view:", StringComparison.Ordinal)) ?? "";
        // Topics published before this call are skipped; the count moves on every frame so that a
        // topic is looked at once.
        int seen = world.Bus.Count;
        world.Host.RunUntil(() =>
        {
            foreach (var topic in world.Bus.Skip(seen))
            {
                if (topic.StartsWith("Veko.API.Response.GachaPull", StringComparison.Ordinal)) timeline.Add("answer");
                if (topic.StartsWith("Modal.Request.OpenToOverlap", StringComparison.Ordinal)) timeline.Add(topic);
            }
            seen = world.Bus.Count;
            // A view is noted only when it differs from the last one, so the timeline does not
            // depend on how many frames a view lasts.
            if (modal.appearObj!.activeSelf && View(modal) is var v && "view:" + v != last)
            {
                last = "view:" + v;
                timeline.Add(last);
            }
            // Asked after the noting, so what happened in the final frame is still in the
            // timeline.
            return until();
        }, 20, what);
    }

    [Fact]
    public void A_pull_asks_the_server_shakes_waits_for_the_tap_then_flashes_heads_zooms_and_opens_the_result()
    {
        var modal = world.OpenPrinter();
        long pkpkBefore = world.Stored.PkpkFree;
        var printer = Master.Gacha.GetGachaEntityFromId(GameContext.currentGachaId)!;
        var shakes = new List<bool>();
        var probe = new GameObject("probe").AddComponent<Veko.Tests.Api.ApiWorld.RoutineRunner>();
        var timeline = new List<string>();
        // Shakes go into the same timeline as views and answers, which makes their order relative
        // to each other testable.
        probe.Subscribe<bool>("Gacha.Request.VibratePrinter", on => { shakes.Add(on); timeline.Add(on ? "shake on" : "shake off"); });

        // The request is published without the confirmation modal, so the test raises the flag
        // itself; the run must lower it again, as asserted further down.
        GameContext.gachaInProgress = true;
        Publisher.Publish("Gacha.Request.Execute");
        RunNoting(modal, timeline, () => !modal.appearTapWait, "waiting for the tap");
        Assert.False(modal.selectObj!.activeSelf);
        Assert.Equal(pkpkBefore - printer.inventory_count, world.Stored.PkpkFree);   // paid on the server
        var toy = Master.Toy.GetById(modal.result!.toy_id)!;
        // The guide robot and the flash both depend on rarity above 3: a toy of rarity 4 gets Ro3
        // and FlashPink, one of rarity 3 gets Ro1 and FlashBlue.
        string ro = toy.rarity > 3 ? "Ro3" : "Ro1", flash = toy.rarity > 3 ? "FlashPink" : "FlashBlue";
        // At the tap wait the first shake has started and not stopped. The tap ends it, and a
        // second shake follows before the flash.
        Assert.Equal([true], shakes);
        // The guide figure beside the printer is the guide robot's picture, not a labelled stand-in.
        var figure = modal.appearObj!.transform.Find("Printer/" + ro)!.gameObject;
        Assert.Empty(figure.GetComponentsInChildren<Engine.UI.Text>());
        Assert.Contains(figure.GetComponentsInChildren<Engine.UI.Image>(), i => i.spriteName is { } n && PlaceholderArt.KindOf(n) == Placeholders.PlaceholderKind.Robot);
        world.Host.Advance(3);   // the run waits for the tap without limit
        Assert.False(modal.appearTapWait);

        modal.OnTap();
        RunNoting(modal, timeline, () => world.Api.Published("Modal.Request.OpenToOverlap") > 0, "result opened");
        Assert.Equal([true, false, true, false], shakes);
        // Frames in which none of the parts shows are noted as a bare "view:" and left out, as
        // they are only passing gaps.
        Assert.Equal(
        [
            "view:Tap", "answer", "view:" + ro + "+Tap", "shake on", "shake off", "view:" + ro, "shake on", "shake off",
            "view:" + ro + "+" + flash + "+Head1", "view:" + ro + "+" + flash + "+Head2", "view:" + ro + "+" + flash + "+Head3",
            "Modal.Request.OpenToOverlap|GachaResultModal",
        ], timeline.Where(t => !t.StartsWith("view:+", StringComparison.Ordinal) && t != "view:").ToList());
        // The run has to tidy up after itself: the flag is down, the sparkling head is gone and
        // the zoom is back at scale one, or the next pull would start from leftovers.
        Assert.False(GameContext.gachaInProgress);
        Assert.Null(modal.sparkleHeadObj);
        Assert.Equal(System.Numerics.Vector3.One, modal.appearTransform!.localScale);

        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.GachaResult), 5, "result modal");
        var resultModal = ModalService.instance!.store[Modal.GachaResult];
        Assert.Equal(toy.name, resultModal.transform.Find("Panel/Base/Name")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal(1, world.Stored.Toys[toy.id]);
        // Single also fails on a second row, so one run must have made exactly one pull.
        Assert.Equal(toy.id, world.Stored.GachaHistory.Single().ToyId);
    }

    [Fact]
    public void The_confirmation_starts_a_pull_once_closed_and_pull_again_runs_the_next_without_the_carousel()
    {
        var modal = world.OpenPrinter();
        modal.gachaButtonFrameObj!.transform.Find("Button")!.GetComponent<GachaConfirmButton>()!.OnConfirmClick();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.GachaConfirm), 5, "confirmation open");
        var confirm = (GachaConfirmModal)ModalService.instance!.store[Modal.GachaConfirm];
        world.Host.Step();
        Assert.Equal("<color=#f53f00>ピカピカ</color>を使って\n<color=#f53f00>あそびどうぐ</color>をつくります", confirm.explainText!.text);
        confirm.GachaExecute();
        world.Api.RunUntil(() => !modal.appearTapWait, "first pull waits for the tap");
        // The confirmation has left the store by the time the pull waits, as the pull starts only
        // once that modal is closed.
        Assert.False(ModalService.instance!.store.ContainsKey(Modal.GachaConfirm));
        modal.OnTap();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.GachaResult), 10, "result modal");
        var result = (GachaResultModal)ModalService.instance!.store[Modal.GachaResult];
        // Its rarity's stars stand centred under the toy, however many there are.
        var stars = result.transform.Find("Panel/Rarity")!;
        for (int rarity = 1; rarity <= stars.childCount; rarity++)
        {
            // Sets the stars directly for each possible rarity, as the pulled toy would show only
            // one case. A centred row has its outer stars at opposite positions, so their sum is
            // 0.
            GachaResultModal.ShowStars(stars, rarity);
            var xs = Enumerable.Range(0, stars.childCount).Select(stars.GetChild).Where(t => t.gameObject.activeSelf)
                .Select(t => ((Engine.UI.RectTransform)t).anchoredPosition.X).ToList();
            Assert.Equal(rarity, xs.Count);
            Assert.Equal(0f, xs.Min() + xs.Max(), 3);
        }
        result.GachaExecute();   // within its first second: ignored
        // Moves past the first second, in which pulling again is ignored.
        world.Host.Advance(1.1);
        result.GachaExecute();
        world.Api.RunUntil(() => !modal.appearTapWait, "second pull waits for the tap");
        // Pulling again goes straight back to the pull view; the carousel must not reappear in
        // between.
        Assert.False(modal.selectObj!.activeSelf);
        // Two history rows for three GachaExecute calls: the early one on the result modal made no
        // pull.
        Assert.Equal(2, world.Stored.GachaHistory.Count);
    }

    [Fact]
    public void Too_little_pkpk_is_refused_by_the_server_and_the_balance_stays()
    {
        world.Api.Server.Players.Update(world.PlayerId, p => { p.PkpkFree = 49; p.PkpkPaid = 0; });
        var toys = world.Stored.Toys;
        ResponseParser? answer = null;
        ApiUtil.Request<GachaPull>(new Dictionary<string, object?> { ["gacha_id"] = 1, ["playerid"] = world.PlayerId }, parser => answer = parser);
        world.Api.RunUntil(() => answer is not null, "refused");
        Assert.True(answer!.HasMessage);
        Assert.Null(answer.GetGachaResult());
        // A refusal is an ordinary answer with a message: it opens one message modal and is not
        // reported as an HTTP error.
        Assert.Equal(1, world.Api.Published("Modal.Request.Open|CommonMessageModal"));
        Assert.Equal(0, world.Api.Published("API.Error.HTTPStatus"));
        Assert.Equal(49, world.Stored.PkpkFree);
        Assert.Equal(toys, world.Stored.Toys);
        Assert.Empty(world.Stored.GachaHistory);
    }

    [Fact]
    public void A_toy_held_at_the_cap_turns_into_its_barter_materials()
    {
        world.Api.Server.Players.Update(world.PlayerId, p =>
        {
            // The draw could give any toy, so all of them are put at the cap of 99.
            foreach (var toy in Master.Toy.List!) p.Toys[toy.id] = 99;
        });
        var before = world.Stored.Materials;
        var result = world.Api.Call<GachaPull>(new Dictionary<string, object?> { ["gacha_id"] = 1, ["playerid"] = world.PlayerId }).GetGachaResult()!;
        var toy = Master.Toy.GetById(result.toy_id)!;
        Assert.Equal((99, 99), (result.before_toy_count, result.after_toy_count));
        Assert.Equal(99, world.Stored.Toys[toy.id]);
        // The materials are added slot by slot: a slot holding 5 with a barter value of 2 must end
        // at 7.
        Assert.Equal(before.Zip(toy.GetBarterMaterials(), (held, b) => held + b), world.Stored.Materials);
        Assert.Equal(world.Stored.Materials, DataCache.User!.materials);   // the answer's record reached the cache
    }

    [Fact]
    public void An_answer_without_the_result_ends_the_run_and_brings_the_carousel_back()
    {
        var modal = world.OpenPrinter();
        // Armed only after the printer is open and only for the pull endpoint. Without "events"
        // the answer arrives normally but holds no pull result.
        world.Api.Server.Faults.Arm(ServerFault.Rewrite(answer => answer.Remove("events"), "api/gacha_pull"));
        GameContext.gachaInProgress = true;
        Publisher.Publish("Gacha.Request.Execute");
        world.Api.RunUntil(() => world.Api.Published("Veko.API.Response.GachaPull") > 0, "answer");
        // The answer has been published, but the run needs these frames to notice the missing
        // result and restore the view.
        world.Host.Step();
        world.Host.Step();
        Assert.True(modal.selectObj!.activeSelf);
        Assert.True(modal.closeButtonObj!.activeSelf);
        Assert.False(modal.appearObj!.activeSelf);
        Assert.False(GameContext.gachaInProgress);
        // The client reports the bad answer to the server in a request of its own, which may
        // arrive later, so the test waits for it.
        world.Api.RunUntil(() => world.Api.Server.Context.ClientReports.Snapshot()
            .Any(r => r.Title.Trim() == "SSプリンター：" && r.Message == "api/gacha_pull が正しい結果を返していません。ガチャID1"), "client report");
    }

    [Fact]
    public async Task The_same_seed_makes_the_same_toys_for_the_same_player()
    {
        var first = Pulls(4);
        // The old world is closed before the next one starts, and the field is replaced so that
        // the final DisposeAsync closes the latest one. A new world means a new player, so equal
        // lists show that the draw depends on the seed and not on the session.
        await world.DisposeAsync();
        world = await PrinterWorld.StartAsync();
        Assert.Equal(first, Pulls(4));
        await world.DisposeAsync();
        world = await PrinterWorld.StartAsync(new ServerRules { GachaSeed = 7, GachaWeights = new Dictionary<long, IReadOnlyList<(long, long)>> { [1] = [(8, 1)] } });
        // Toy 8 is the only entry in the weights, so it is drawn whatever the seed is.
        Assert.Equal([8L, 8L], Pulls(2));   // the printer's own weights
    }

    /// <summary>
    /// Pulls n times through the API without the screen and returns the toy ids in pull order. The
    /// balance is raised first so that no pull is refused, which would leave the result null.
    /// </summary>
    private List<long> Pulls(int n)
    {
        world.Api.Server.Players.Update(world.PlayerId, p => p.PkpkFree = 1000);
        return Enumerable.Range(0, n)
            .Select(_ => world.Api.Call<GachaPull>(new Dictionary<string, object?> { ["gacha_id"] = 1, ["playerid"] = world.PlayerId }).GetGachaResult()!.toy_id)
            .ToList();
    }
}
