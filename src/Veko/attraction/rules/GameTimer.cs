using Engine;
using Tellun;

namespace Veko.Attraction;

/// <summary>
/// The run's countdown: it counts real time from the start line, so neither the combo speed nor a
/// pause's time scale changes it, and it sets the game clock's speed from the combo level. The speed
/// belongs to one run: a run starts at normal speed, and leaving the scene brings normal speed back.
/// </summary>
public sealed class GameTimer : Behaviour
{
    [NonSerialized] public bool started;
    [NonSerialized] public bool enable = true;
    [NonSerialized] public float time;
    [NonSerialized] public float currentTimeScale = 1;

    public void Initilize(float gameTime)
    {
        Time.timeScale = 1;
        time = gameTime;
        this.Publish(AttractionTopic.TimeUpdated, gameTime);
        this.Subscribe(AttractionTopic.OverStartLine, () => started = true);
        this.Subscribe<float>(AttractionTopic.TimePenalty, sec => time = MathF.Max(0, time - sec));
        this.Subscribe<ComboGaugeInfo, bool>(AttractionTopic.ComboLevelChanged, (info, _) => Time.timeScale = info.levelInfo.gameSpeedRate);
        this.Subscribe(AttractionTopic.Pause, Pause);
        this.Subscribe(AttractionTopic.Resume, Resume);
    }

    public void Pause()
    {
        if (!enable) return;
        enable = false;
        currentTimeScale = Time.timeScale;
        Time.timeScale = 0;
    }

    public void Resume()
    {
        enable = true;
        Time.timeScale = currentTimeScale;
    }

    // A run that ended in a combo (or was left paused) must not speed up or freeze the screens after it.
    protected override void OnDestroy() => Time.timeScale = 1;

    protected override void Update()
    {
        if (!started || !enable) return;
        time = MathF.Max(0, time - Time.unscaledDeltaTime);
        this.Publish(AttractionTopic.TimeUpdated, time);
        if (time > 0) return;
        GameContext.attractionGameOver = true;
        this.Publish(AttractionTopic.ScreenShotRequest);
        this.Publish(AttractionTopic.Unplayable);
        this.Publish(AttractionTopic.TimeUp);
        enable = false;
    }
}
