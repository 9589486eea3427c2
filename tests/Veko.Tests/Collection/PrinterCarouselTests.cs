/*
 * Checks the printer carousel: dragging, arrow buttons, pager dots, the limit on shown printers
 * and the entry button. A test fills the static printer master with numbered printers, opens the
 * modal and plays the counter notice its start-up waits for. It then drives the pointer or arrow
 * methods directly and steps the host until the movement has ended. The results are read from five
 * slots that are reused in a ring, so a slot's index says nothing about its place on screen;
 * printerDrawGridX does.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Tests.UI;
using Veko.UI;

namespace Veko.Tests.Collection;

[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class PrinterCarouselTests : IDisposable
{
    private readonly ModalWorld world = new();

    public PrinterCarouselTests()
    {
        // No pictures are loaded in these tests. The loader is static, so Dispose has to put the
        // real one back.
        ImageAsync.PictureLoader = (_, _) => null;
        SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisitGacha", 2);
    }

    public void Dispose()
    {
        ImageAsync.PictureLoader = ImageAsync.LoadFromBundles;
        // The printer master and the GameContext fields outlive the test, so they are emptied here
        // for the tests that follow.
        new Gacha().Initialize(new List<GachaEntity>());
        GameContext.currentGachaId = 0;
        GameContext.newGachaExists = false;
        world.Dispose();
    }

    /// <summary>
    /// Printer i is named "Pi" and costs 10 * i, so both the name and the price label tell which
    /// one is shown: P3 reads 30. The publishing window never closes, and n = 0 gives an empty
    /// master.
    /// </summary>
    private static void Printers(int n) => new Gacha().Initialize(Enumerable.Range(1, n).Select(i => new GachaEntity
    {
        id = i, name = "P" + i, design_id = 1, inventory_id = 1, inventory_count = 10 * i,
        publish = true, publish_start = 0, publish_end = long.MaxValue,
    }).ToList());

    private GachaModal Open(int printers)
    {
        // The master must be filled before the modal is opened, as the slots and dots are set up
        // from it.
        Printers(printers);
        Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Gacha, (object?)null);
        world.Settle();
        var modal = (GachaModal)world.Open(Modal.Gacha);
        for (int i = 0; i < 8; i++) world.Host.Step();   // the start-up waits for the counters from its sixth step
        // Nothing fetches the balance here, so the test itself sends the notice the start-up waits
        // for; the two steps after it let the start-up finish.
        Publisher.Publish("Main.Notice.UserPkpkUpdateFinished");
        world.Host.Step();
        world.Host.Step();
        return modal;
    }

    private static string[] SlotNames(GachaModal m) =>
        m.scrollObjTrans.Select(s => s.Find("BannerButton/Text")!.GetComponent<Text>()!.text ?? "").ToArray();

    /// <summary>
    /// The slot whose grid column is 0 stands in the middle. The two arrays run in parallel, so its
    /// index also finds the name.
    /// </summary>
    private static string Middle(GachaModal m) => SlotNames(m)[Array.IndexOf(m.printerDrawGridX, 0)];

    /// <summary>
    /// Gives the index of the first dot with the lit sprite, or -1 when none is lit.
    /// </summary>
    private static int LitDot(GachaModal m) =>
        Array.FindIndex(m.pagerObj, d => d!.GetComponent<Image>()!.spriteName == m.spritePagerOn);

    /// <summary>Presses, drags the slots by <paramref name="displacement"/> units over a few frames, releases and lets the snap end.</summary>
    private void Drag(GachaModal m, float displacement)
    {
        m.OnCarouselPointerDown(null);
        for (int i = 0; i < 4; i++)
        {
            // Dividing by dragSpeed undoes the carousel's own scaling, so four frames add up to
            // the displacement: 60 units move the slots by 15 a frame.
            m.OnCarouselDrag(new Vector2(displacement / 4 / m.dragSpeed, 0));
            world.Host.Step();
        }
        m.OnCarouselPointerUp(null);
        // Until the snap has ended the slots are still moving, and positions read earlier would be
        // in between.
        world.Host.RunUntil(() => m.dragStatus == GachaModal.DragStatus.PrePointerDown, 2, "snap ended");
    }

    private int SlideSounds() => world.Log.Of(Veko.Service.Topic.Audio.Request.SE.PlayName).Count(e => Equals(e.Arg1, 0));

    /// <summary>
    /// The threshold lies between 60 and 71 units. A drag of 2000 still moves by one printer only,
    /// and a drag that snaps back plays no slide sound.
    /// </summary>
    [Theory]
    [InlineData(60f, "P1", 0, false)]
    [InlineData(-60f, "P1", 0, false)]
    [InlineData(71f, "P4", 3, true)]      // to the right: the previous printer, wrapping to the last dot
    [InlineData(2000f, "P4", 3, true)]
    [InlineData(-71f, "P2", 1, true)]
    [InlineData(-2000f, "P2", 1, true)]
    public void A_drag_beyond_the_threshold_moves_exactly_one_printer_a_shorter_one_snaps_back(float displacement, string middle, int dot, bool sound)
    {
        var m = Open(4);
        Drag(m, displacement);
        Assert.Equal(middle, Middle(m));
        Assert.Equal(int.Parse(middle[1..]), GameContext.currentGachaId);
        Assert.Equal(dot, LitDot(m));
        Assert.Equal(sound, SlideSounds() > 0);
        // Slots stand 470 units apart, and an exact match shows that no part of the drag is left
        // over after the snap.
        Assert.All(Enumerable.Range(0, 5), s => Assert.Equal(m.printerDrawGridX[s] * 470f, m.scrollObjTrans[s].localPosition.X));
        Assert.True(m.gachaButtonFrameObj!.activeSelf);
        Assert.Equal((10 * GameContext.currentGachaId).ToString(), m.gachaButtonFrameObj.transform.Find("Button/Text")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Two_printers_fill_the_slots_and_the_right_arrow_twice_returns_to_the_first_with_the_dots_following()
    {
        var m = Open(2);
        // Steps 0, 1, 2, -2 and -1 from the first printer, wrapped by two, give this list.
        Assert.Equal(["P1", "P2", "P1", "P1", "P2"], SlotNames(m));
        Assert.True(m.leftButtonObj!.activeSelf && m.rightButtonObj!.activeSelf);
        var dots = new List<int> { LitDot(m) };

        m.AutoScrollFromButton(1);
        m.AutoScrollFromButton(1);   // within 0.1 s: ignored
        world.Host.RunUntil(() => m.buttonTapScrollDirX == 0, 2, "arrow scroll");
        dots.Add(LitDot(m));
        // Had the second tap counted, two steps among two printers would have led back to P1.
        Assert.Equal("P2", Middle(m));
        // Moves past the 0.1 s guard so that the next tap is accepted.
        world.Host.Advance(0.1);
        m.AutoScrollFromButton(1);
        world.Host.RunUntil(() => m.buttonTapScrollDirX == 0, 2, "arrow scroll");
        dots.Add(LitDot(m));
        Assert.Equal("P1", Middle(m));
        Assert.Equal([0, 1, 0], dots);

        world.Host.Advance(0.1);
        m.AutoScrollFromButton(-1);
        world.Host.RunUntil(() => m.buttonTapScrollDirX == 0, 2, "arrow scroll");
        Assert.Equal("P2", Middle(m));
    }

    [Fact]
    public void One_printer_shows_no_dots_no_arrows_and_one_slot_and_ignores_drags()
    {
        var m = Open(1);
        Assert.All(m.pagerObj, d => Assert.False(d!.activeSelf));
        Assert.False(m.leftButtonObj!.activeSelf || m.rightButtonObj!.activeSelf);
        Assert.Equal([true, false, false, false, false], m.scrollObjTrans.Select(s => s.gameObject.activeSelf));
        m.OnCarouselPointerDown(null);
        m.OnCarouselDrag(new Vector2(500, 0));
        world.Host.Step();
        // The press itself is ignored: the status never leaves its resting value, so the drag of
        // 500 has nothing to move.
        Assert.Equal(GachaModal.DragStatus.PrePointerDown, m.dragStatus);
        Assert.Equal(0f, m.scrollObjTrans[0].localPosition.X);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(9, 6)]   // no more than the pager's dots
    public void At_most_six_printers_are_shown_and_the_pager_has_a_dot_for_each(int published, int shown)
    {
        var m = Open(published);
        Assert.Equal(shown, m.numOfPrinterAppear);
        Assert.Equal(shown, m.pagerObj.Count(d => d!.activeSelf));
        // The shown dots stand centred under the banner, evenly spaced.
        var xs = m.pagerObj.Where(d => d!.activeSelf).Select(d => ((Engine.UI.RectTransform)d!.transform).anchoredPosition.X).ToList();
        // Evenly spaced dots are centred when their positions add up to zero: three dots stand at
        // -s, 0 and s.
        Assert.Equal(0, xs.Sum(), 3);
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.Equal(GachaModal.PagerDotSpacing, p.Second - p.First, 3));
        // As many steps as there are shown printers must lead back to the start. With 9 published,
        // six steps do, so the other three are not in the ring.
        for (int i = 0; i < shown; i++)
        {
            world.Host.Advance(0.1);
            m.AutoScrollFromButton(-1);
            world.Host.RunUntil(() => m.buttonTapScrollDirX == 0, 2, "arrow scroll");
        }
        Assert.Equal("P1", Middle(m));   // all the way round
        Assert.Equal(0, LitDot(m));
    }

    [Fact]
    public void With_no_published_printer_the_entry_button_takes_no_taps()
    {
        Printers(0);
        Assert.False(EntryButton().GetComponent<Button>()!.interactable);
        Printers(1);
        Assert.True(EntryButton().GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Builds the entry button anew from the current master. Its image, button and "New" child
    /// exist before GachaButton is added, and the step lets that component start up.
    /// </summary>
    private Transform EntryButton()
    {
        var button = new GameObject("GachaButton", typeof(RectTransform));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        new GameObject("New", typeof(RectTransform)).transform.SetParent(button.transform);
        button.AddComponent<GachaButton>();
        world.Host.Step();
        return button.transform;
    }
}
