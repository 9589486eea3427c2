/*
 * Checks how buttons hold back taps that come too early or too often, and how they take input away
 * from the rest of the screen meanwhile. OnButton builds an object with an image and a button
 * under the component being tested, Tap fires its click, and the host's clock is advanced to just
 * before or after a guard runs out. Results are read from the topics in the world's log and from
 * the state of the components. Some guards run on real time and others on scaled time, so several
 * tests change the static Time.timeScale, which Dispose puts back.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Tests.Bus;
using Veko.UI;
using Scene = Brennow.Settings.Scene;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.Tests.UI;

[Collection(BusCollection.Name)]
public sealed class TapGuardTests : IDisposable
{
    /// <summary>
    /// Unlike the shared widget tests, these need the modal service running, because some guards
    /// are released only when a modal has really opened.
    /// </summary>
    private readonly ModalWorld world = new();

    public void Dispose()
    {
        // The scale is static and would outlive the test. Resetting it here also covers a test
        // that fails while the clock is paused.
        Time.timeScale = 1;
        world.Dispose();
    }

    /// <summary>
    /// The smallest concrete open button. Its kind is a field so that one class can stand for each
    /// way of opening, and the fixed payload shows that data reaches the request.
    /// </summary>
    private sealed class OptionButton : OpenButtonBase
    {
        public OpenType kind = OpenType.Overlap;
        public override OpenType openType => kind;
        public override string path => Modal.Option;
        public override object? data => "payload";
    }

    private sealed class AnyButton : SceneButtonBase
    {
        public Scene target = Scene.Main;
        public override Scene scene => target;
    }

    /// <summary>
    /// The image and the button are added before the component under test, so both are already on
    /// the object when it arrives.
    /// </summary>
    private static T OnButton<T>() where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Invokes the click event directly, with no pointer or raycast. A tap therefore reaches the
    /// listeners even when the image takes no raycasts, and only the component's own guard can stop
    /// it.
    /// </summary>
    private static void Tap(Behaviour b) => b.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// Sums the three ways of asking for a modal, so a request sent under the wrong topic is
    /// counted too.
    /// </summary>
    private int Requests => world.Log.Count(Topics.Request.Open) + world.Log.Count(Topics.Request.OpenToOverlap) + world.Log.Count(Topics.Request.OpenToExchange);

    [Fact]
    public void Open_button_fires_once_per_modal_change_after_the_guard_on_real_time()
    {
        var button = OnButton<OptionButton>();
        world.Host.Step();
        Tap(button);
        Assert.Equal(0, Requests);  // within 0.3 s of its first frame

        Time.timeScale = 0;  // real time still runs
        // The pause leaves real time running, so the guard is over after 0.3 s. Of the two taps
        // that follow, the first disarms the button and the second is lost.
        world.Host.Advance(0.3);
        Tap(button);
        Tap(button);
        Assert.Equal(1, Requests);
        var request = world.Log.Of(Topics.Request.OpenToOverlap).Single();
        Assert.Equal((Modal.Option, "payload"), ((string)request.Arg1!, (string)request.Arg2!));

        Time.timeScale = 1;  // the modal fades in on scaled time
        world.Settle();  // its modal opened: re-armed, but counting 0.3 s again
        Tap(button);
        Assert.Equal(1, Requests);
        world.Host.Advance(0.3);
        Tap(button);
        Assert.Equal(2, Requests);  // the service then ignores the open path
        world.Host.Step(10);
        // Two requests went out but one modal is open, so the second changed nothing in the stack.
        Assert.Equal(1, GameContext.openModalCounter);
    }

    /// <summary>
    /// The last case casts 7 to a kind that has no request of its own, and the tap must then
    /// publish nothing.
    /// </summary>
    [Theory]
    [InlineData(OpenType.Default, Topics.Request.Open)]
    [InlineData(OpenType.Exchange, Topics.Request.OpenToExchange)]
    [InlineData((OpenType)7, null)]
    public void Open_button_publishes_the_request_of_its_kind(OpenType kind, string? topic)
    {
        var button = OnButton<OptionButton>();
        button.kind = kind;
        world.Host.Advance(0.4);
        Tap(button);
        // The sum is checked along with the single topic, which rules out a second request sent
        // under another one.
        Assert.Equal(topic is null ? 0 : 1, Requests);
        if (topic is not null) Assert.Equal(1, world.Log.Count(topic));
    }

    [Fact]
    public void Scene_button_takes_one_tap_for_good_with_a_fresh_modal_stack_before_the_request()
    {
        var button = OnButton<AnyButton>();
        world.Host.Step();
        Tap(button);
        Assert.Equal(0, world.Log.Count("Scene.Request.Change"));
        // Taken after the blocked tap, so the later comparison shows that the accepted tap
        // replaced the service instance.
        var before = ModalService.instance;
        world.Host.Advance(0.3);
        Tap(button);
        Tap(button);
        // Two seconds are far beyond the 0.3 s guard, yet the third tap is lost as well: a scene
        // button does not re-arm as the open and close buttons do.
        world.Host.Advance(2);
        Tap(button);
        var change = world.Log.Of("Scene.Request.Change").Single();
        Assert.Equal(Scene.Main, change.Arg1);
        Assert.Equal(5, world.Log.Of("Audio.Request.SE.PlayName").Single().Arg1);
        Assert.NotSame(before, ModalService.instance);
        Assert.True(ModalService.isAlive);
        Assert.False(GameContext.movieWorking);
    }

    [Fact]
    public void Scene_button_to_the_opening_movie_sets_the_movie_flag_before_the_sound()
    {
        var button = OnButton<AnyButton>();
        button.target = Scene.OpeningMovie;
        bool flagAtSound = false;
        // The flag is read in the middle of the tap, when the sound is asked for. A check after
        // the tap could not tell which of the two came first.
        button.Subscribe<int>("Audio.Request.SE.PlayName", _ => flagAtSound = GameContext.movieWorking);
        world.Host.Advance(0.4);
        Tap(button);
        Assert.True(flagAtSound);
        Assert.Equal(Scene.OpeningMovie, world.Log.Of("Scene.Request.Change").Single().Arg1);
        Assert.IsType<PrologueButton>(new GameObject("p").AddComponent<PrologueButton>());
        Assert.Equal(Scene.OpeningMovie, new GameObject("p2").AddComponent<PrologueButton>().scene);
    }

    [Fact]
    public void Close_button_counts_its_guard_in_frame_time_and_re_arms_after_each_tap()
    {
        var button = OnButton<CloseButton>();
        world.Host.Step();
        Time.timeScale = 0;
        world.Host.Advance(2);
        Tap(button);
        Assert.Equal(0, world.Log.Count(Topics.Request.Close));  // a paused frame clock keeps it blocked

        Time.timeScale = 1;
        world.Host.Advance(0.3);
        Tap(button);
        Tap(button);
        // The whole log is compared, so this fixes the order of the three topics and also shows
        // that neither the blocked tap nor the second quick one left anything behind, not even a
        // sound.
        Assert.Equal(["Audio.Request.SE.PlayName", Topics.Request.Close, Topics.Notice.CloseButtonPushed], world.Log.Topics());
        Assert.Equal(1, world.Log.Entries[0].Arg1);
        // Slightly more than 0.3 s after the accepted tap, the button works again with no modal
        // having opened.
        world.Host.Advance(0.34);
        Tap(button);
        Assert.Equal(2, world.Log.Count(Topics.Request.Close));
    }

    [Fact]
    public void Momentary_invalid_blocks_every_such_button_of_the_scene_for_its_interval_in_scaled_time()
    {
        var first = OnButton<ButtonClickMomentaryInvalid>();
        var second = OnButton<ButtonClickMomentaryInvalid>();
        var hidden = OnButton<ButtonClickMomentaryInvalid>();
        // Deactivated before its first frame, so it takes no part in the block and its image keeps
        // receiving raycasts.
        hidden.gameObject.SetActive(false);
        world.Host.Step();
        Assert.Equal(GameContext.tapOkTime, first.invalidInterval);

        Tap(first);
        Assert.False(first.image!.raycastTarget);
        Assert.False(second.image!.raycastTarget);
        Assert.True(hidden.image!.raycastTarget);
        world.Host.Advance(0.2);
        // The second tap comes at 0.2 s. At 0.4 s the block still holds, and at 0.55 s it is gone,
        // 0.35 s after that tap. An interval that short would have ended before 0.4 s had it
        // counted from the first tap.
        Tap(second);  // restarts the block
        world.Host.Advance(0.2);
        Assert.False(first.image.raycastTarget);
        world.Host.Advance(0.15);
        Assert.True(first.image.raycastTarget);
        Assert.True(second.image.raycastTarget);
    }

    [Fact]
    public void Momentary_invalid_on_an_image_that_takes_no_taps_never_publishes_or_blocks()
    {
        var go = new GameObject("inert", typeof(RectTransform));
        // Kept inactive during set-up so that the image already refuses raycasts when the guard
        // wakes.
        go.SetActive(false);
        go.AddComponent<Image>().raycastTarget = false;
        go.AddComponent<Button>();
        var guard = go.AddComponent<ButtonClickMomentaryInvalid>();
        go.SetActive(true);
        world.Host.Step();
        Assert.False(guard.enabled);
        Tap(guard);
        Publisher.Publish("Button.Notice.ClickMomentaryInvalid");
        // The one entry is the test's own publish, so the tap added none. The interval still at
        // zero shows that the guard never took up its setting.
        Assert.Equal(1, world.Log.Count("Button.Notice.ClickMomentaryInvalid"));
        Assert.False(go.GetComponent<Image>()!.raycastTarget);
        Assert.Equal(0f, guard.invalidInterval);
    }

    [Fact]
    public void Event_invalid_switches_the_ui_input_off_until_a_modal_has_opened()
    {
        var input = new GameObject("EventSystem");
        var dispatcher = input.AddComponent<Engine.UI.EventSystem>();
        input.AddComponent<EventSystemController>();
        var button = OnButton<ButtonClickEventInvalid>();
        world.Host.Step();
        Tap(button);
        Assert.False(dispatcher.enabled);
        // This button asks for no modal itself, so the test does it in the same frame as the tap.
        // Without a request the input would come back at the end of that frame.
        Publisher.Publish(Topics.Request.Open, Modal.Option, (object?)null);
        world.Host.Step();
        Assert.False(dispatcher.enabled);
        world.Settle();
        Assert.True(dispatcher.enabled);
        // The second way back: an opened error modal restores the input at once, without a step in
        // between.
        Publisher.Publish("EventSystem.Notice.EventSystemDisable");
        Publisher.Publish("ErrorModal.Notice.Opened");
        Assert.True(dispatcher.enabled);
    }

    [Fact]
    public void A_guarded_tap_that_asks_for_no_modal_gives_the_input_back_at_the_end_of_its_frame()
    {
        var input = new GameObject("EventSystem");
        var dispatcher = input.AddComponent<Engine.UI.EventSystem>();
        input.AddComponent<EventSystemController>();
        var invalid = OnButton<ButtonClickEventInvalid>();
        // Both components listen to the same button, so one tap switches the input off and may
        // also ask for a modal.
        var open = invalid.gameObject.AddComponent<OptionButton>();
        world.Host.Step();
        Tap(invalid);  // within the open button's guard: nothing is asked for
        Assert.Equal(0, Requests);
        Assert.False(dispatcher.enabled);
        world.Host.Step();
        Assert.True(dispatcher.enabled);

        world.Host.Advance(0.4);
        Tap(invalid);  // asked for: the input stays off until the modal is open
        Assert.Equal(1, Requests);
        world.Host.Step();
        Assert.False(dispatcher.enabled);
        world.Settle();
        Assert.True(dispatcher.enabled);
        Assert.NotNull(open);
    }

    [Fact]
    public void Positioning_slides_the_button_in_and_lets_it_take_taps_once_there()
    {
        var go = new GameObject("b", typeof(RectTransform));
        // Inactive until both ends of the slide are set, because the component places the button
        // as soon as it wakes. The checks after activation run without a step.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        var positioning = go.AddComponent<ButtonPositioning>();
        positioning.from = new(0, -200, 0);
        positioning.to = new(0, 100, 0);
        go.SetActive(true);
        Assert.False(button.interactable);
        Assert.Equal(positioning.from, go.transform.localPosition);
        world.Host.Advance(0.15);
        // The range leaves out both ends, -200 and 100, so the button must be on its way at half
        // of the 0.3 s.
        Assert.InRange(go.transform.localPosition.Y, -199f, 99f);
        Assert.False(button.interactable);
        world.Host.Advance(0.15);
        Assert.Equal(positioning.to, go.transform.localPosition);
        Assert.True(button.interactable);
    }
}
