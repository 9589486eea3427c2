/*
 * Checks the countdown in GameTimer, its display in GameTime, the penalty text, and how pausing
 * and combo speed act on the time scale. A Rig builds the timer and display; tests then publish
 * topics and advance the host, since the timer counts only after OverStartLine. Pause tests add a
 * PauseController, which acts on the same static Time.timeScale and reads
 * GameContext.attractionGameOver. The Rig sets both to their starting values before it creates any
 * component.
 */
using Engine;
using Engine.UI;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class TimerTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(float seconds = 60)
        {
            World = new AttractionWorld();
            GameContext.attractionGameOver = false;
            Time.timeScale = 1;
            Settings.game.gameSecond = seconds;
            var display = new GameObject("GameTime");
            // Inactive until text, gauges and redTime are set, so that the display does not start
            // up with missing references.
            display.SetActive(false);
            Display = display.AddComponent<GameTime>();
            Display.text = new GameObject("Text").AddComponent<Text>();
            Display.gauge = new GameObject("Gauge").AddComponent<Image>();
            Display.gaugeRed = new GameObject("GaugeRed").AddComponent<Image>();
            Display.redTime = 10;
            display.SetActive(true);
            Timer = new GameObject("GameTimer").AddComponent<GameTimer>();
            // Comes after the display is active, so the display can show the starting time at
            // once; a test reads "60" without stepping a frame.
            Timer.Initilize(seconds);
        }

        public AttractionWorld World { get; }
        public GameTimer Timer { get; }
        public GameTime Display { get; }
        public string Shown => Display.text!.text ?? "";

        public void Dispose()
        {
            Time.timeScale = 1;
            World.Dispose();
        }
    }

    /// <summary>
    /// The shown number is the remaining time rounded up: 58.9 s reads 59, under half a second
    /// still reads 1, and only 0 reads 0.
    /// </summary>
    [Fact]
    public void A_minute_shows_60_in_its_first_second_1_in_its_last_and_0_at_time_up()
    {
        using var rig = new Rig();
        Assert.Equal("60", rig.Shown);
        rig.World.Host.Advance(1);
        Assert.Equal("60", rig.Shown); // not counting before the start line
        Tellun.Publisher.Publish(AttractionTopic.OverStartLine);
        rig.World.Host.Advance(0.9);
        Assert.Equal("60", rig.Shown);
        // 1.1 s after the start line, so 58.9 s remain.
        rig.World.Host.Advance(0.2);
        Assert.Equal("59", rig.Shown);
        rig.World.Host.RunUntil(() => rig.Timer.time < 0.5f, 70);
        Assert.Equal("1", rig.Shown);
        // Under the redTime of 10 s the red gauge replaces the normal one.
        Assert.True(rig.Display.gaugeRed!.gameObject.activeSelf);
        Assert.False(rig.Display.gauge!.gameObject.activeSelf);
        rig.World.Host.Advance(0.6);
        Assert.Equal("0", rig.Shown);
    }

    [Fact]
    public void Time_up_publishes_screenshot_unplayable_and_time_up_in_order_once()
    {
        using var rig = new Rig(seconds: 1);
        Tellun.Publisher.Publish(AttractionTopic.OverStartLine);
        // Three times the countdown, so that a time up published again on later frames would be
        // caught.
        rig.World.Host.Advance(3);
        var order = rig.World.Topics.Topics().Where(t => t is AttractionTopic.ScreenShotRequest or AttractionTopic.Unplayable or AttractionTopic.TimeUp).ToList();
        Assert.Equal([AttractionTopic.ScreenShotRequest, AttractionTopic.Unplayable, AttractionTopic.TimeUp], order);
        Assert.True(GameContext.attractionGameOver);
        Assert.Equal(0f, rig.Timer.time);
    }

    [Theory]
    [InlineData(5f, 3f, 2f, false)]
    [InlineData(5f, 8f, 0f, true)] // larger than the time left: time up on the next counting frame
    public void A_penalty_lowers_the_time_and_clamps_at_zero(float seconds, float penalty, float left, bool timeUp)
    {
        using var rig = new Rig(seconds);
        // A penalty is applied even before the start line. At zero the time does not go negative:
        // 5 - 8 leaves 0.
        Tellun.Publisher.Publish(AttractionTopic.TimePenalty, penalty);
        Assert.Equal(left, rig.Timer.time);
        // With the time already at 0 in the second case, these frames show that time up waits for
        // counting to begin.
        rig.World.Host.Step(2);
        Assert.Equal(0, rig.World.Topics.Count(AttractionTopic.TimeUp)); // counting begins at the start line
        Tellun.Publisher.Publish(AttractionTopic.OverStartLine);
        rig.World.Host.Step();
        Assert.Equal(timeUp ? 1 : 0, rig.World.Topics.Count(AttractionTopic.TimeUp));
    }

    [Theory]
    [InlineData(3f, "-3'00")]
    [InlineData(2.5f, "-2'50")]
    [InlineData(1.25f, "-1'25")]
    [InlineData(0f, "-0'00")]
    public void A_penalty_reads_as_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, PenaltyTime.Format(seconds));

    [Fact]
    public void The_countdown_runs_on_real_time_and_a_pause_saves_and_restores_the_combo_speed()
    {
        using var rig = new Rig();
        Tellun.Publisher.Publish(AttractionTopic.OverStartLine);
        // Stands in for the scorer reaching a level with game speed 2, which the timer applies to
        // the time scale.
        Tellun.Publisher.Publish(AttractionTopic.ComboLevelChanged, new ComboGaugeInfo { levelInfo = new ComboLevel { gameSpeedRate = 2f } }, true);
        Assert.Equal(2f, Time.timeScale);
        rig.World.Host.Advance(1);
        // One real second takes one second off. A countdown on scaled time would have lost two and
        // read about 58.
        Assert.InRange(rig.Timer.time, 58.98f, 59.02f);

        Tellun.Publisher.Publish(AttractionTopic.Pause);
        Assert.Equal(0f, Time.timeScale);
        float paused = rig.Timer.time;
        rig.World.Host.Advance(1);
        Assert.Equal(paused, rig.Timer.time);
        Tellun.Publisher.Publish(AttractionTopic.Pause); // a second pause keeps the saved speed
        Tellun.Publisher.Publish(AttractionTopic.Resume);
        // The saved 2 comes back, not the 0 that was in force when the second pause arrived.
        Assert.Equal(2f, Time.timeScale);
        rig.World.Host.Advance(0.5);
        // Measured from the paused value, so the second spent paused must not have been counted.
        Assert.InRange(rig.Timer.time, paused - 0.52f, paused - 0.48f);
    }

    /// <summary>
    /// The run ends either at speed 1.2 or stopped at 0 by a pause; both must return to 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_runs_combo_speed_and_pause_end_with_the_run(bool paused)
    {
        using var rig = new Rig();
        Tellun.Publisher.Publish(AttractionTopic.ComboLevelChanged, new ComboGaugeInfo { levelInfo = new ComboLevel { gameSpeedRate = 1.2f } }, true);
        if (paused) Tellun.Publisher.Publish(AttractionTopic.Pause);
        // The step after this lets the destruction take effect, and it is the timer's removal that
        // restores the speed.
        Engine.Object.Destroy(rig.Timer.gameObject);
        rig.World.Host.Step();
        Assert.Equal(1f, Time.timeScale);   // the screens after the run

        // Simulates a speed left over from elsewhere, to show that a new timer resets it too and
        // does not rely on the old one's cleanup.
        Time.timeScale = 1.2f;
        new GameObject("next run").AddComponent<GameTimer>().Initilize(60);
        Assert.Equal(1f, Time.timeScale);   // the next run's start
    }

    /// <summary>
    /// Builds a pause controller with its buttons and panel. The object stays inactive until they
    /// are assigned, because the controller needs them when it starts up.
    /// </summary>
    private static PauseController MakePause()
    {
        var controller = new GameObject("Pause");
        controller.SetActive(false);
        var pause = controller.AddComponent<PauseController>();
        pause.pauseButton = new GameObject("PauseButton").AddComponent<Button>();
        pause.pausePanelButton = new GameObject("PanelButton").AddComponent<Button>();
        pause.pausePanelObj = new GameObject("Panel");
        controller.SetActive(true);
        return pause;
    }

    [Theory]
    [InlineData(false, false, false, false)] // before the start line the button is not usable
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]   // after a hit
    [InlineData(false, false, false, true)]  // the back key (Escape) likewise
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, true)]
    public void Going_to_the_background_or_the_back_key_pauses_only_a_usable_run(bool started, bool gameOver, bool paused, bool backKey)
    {
        using var rig = new Rig();
        PauseController pause = MakePause();
        rig.World.Host.Step();
        if (started) Tellun.Publisher.Publish(AttractionTopic.OverStartLine);
        // Longer than the 0.3 s tap interval, so the interval cannot be what refuses a pause here.
        rig.World.Host.Advance(0.4);
        GameContext.attractionGameOver = gameOver;
        if (backKey) Tellun.Publisher.Publish(Veko.Service.AndroidBackButtonServiceInstance.PushedTopic);
        else
        {
            // Goes to the background for one frame and returns. The checks come after the return,
            // so the pause must outlast it.
            rig.World.Host.SetPaused(true);
            rig.World.Host.Step();
            rig.World.Host.SetPaused(false);
        }
        Assert.Equal(paused, pause.pauseNow);
        Assert.Equal(paused, pause.pausePanelObj!.activeSelf);
    }

    [Theory]
    [InlineData(false)] // armed by the start line
    [InlineData(true)]  // armed by the run once playable, then the start line crossed
    public void One_tap_pauses_the_panel_and_the_button_wait_their_interval_and_never_after_a_hit(bool armedByRun)
    {
        using var rig = new Rig();
        PauseController pause = MakePause();
        rig.World.Host.Step();
        if (armedByRun)
        {
            pause.Arm();
            pause.OnPauseTap();
            Assert.True(pause.pauseNow); // before the start line, at the first tap
            // Just over the 0.3 s interval. It elapses although the time scale is 0, so the wait
            // must run on unscaled time.
            rig.World.Host.Advance(0.35);
            pause.OnPanelTap();
            Assert.False(pause.pauseNow);
            // Lets the interval after the resume run out, so that the tap following the start line
            // is not refused by it.
            rig.World.Host.Advance(0.35);
        }
        Tellun.Publisher.Publish(AttractionTopic.OverStartLine);
        pause.OnPauseTap();
        Assert.True(pause.pauseNow); // the first tap, however soon after the start line
        Assert.Equal(0f, Time.timeScale);
        pause.OnPanelTap();
        Assert.True(pause.pauseNow); // the panel too waits 0.3 s
        rig.World.Host.Advance(0.35);
        pause.OnPanelTap();
        Assert.False(pause.pauseNow);
        Assert.Equal(1f, Time.timeScale);

        pause.OnPauseTap();
        Assert.False(pause.pauseNow); // a new pause waits 0.3 s after the resume
        // The interval has passed again, so only the game over flag can refuse the next tap.
        rig.World.Host.Advance(0.35);
        GameContext.attractionGameOver = true;
        pause.OnPauseTap();
        Assert.False(pause.pauseNow);
        // Refused taps publish nothing: one pause follows the start line, and the armed case adds
        // the one before it.
        Assert.Equal(armedByRun ? 2 : 1, rig.World.Topics.Count(AttractionTopic.Pause));
    }
}
