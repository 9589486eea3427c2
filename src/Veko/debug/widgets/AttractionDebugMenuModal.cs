/*
 * Drives the mini-game from a modal: grid and close actions go out as published messages, while
 * the speed is written straight to Time.timeScale. The label is redrawn on Start and after each
 * speed change, so it shows the clamped value and not the requested one. buttonTimer runs down in
 * Update and guards the close button alone.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Attraction;

/// <summary>The mini-game's debug menu: a new run, the grid switch and the game speed (0.1 to 4).</summary>
public sealed class AttractionDebugMenuModal : FadeModalBase
{
    public const string GridVisibilityTopic = AttractionTopic.Debug_SetGridVisibility;
    public const float MinTimeScale = 0.1f, MaxTimeScale = 4f;
    private const float CloseGuardSeconds = 0.5f;
    private const int CloseSound = 1;

    public float buttonTimer;
    public Text? timeScaleText;

    protected override void Start()
    {
        buttonTimer = 0;
        ShowTimeScale();
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        // Set before the messages go out, so a second press within half a second publishes neither
        // the sound nor another close.
        buttonTimer = CloseGuardSeconds;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, CloseSound);
        this.Publish(Service.Topic.Modal.Request.Close);
        this.Publish("Modal.Notice.CloseButtonPushed");
    }

    public void Retry()
    {
        ModalService.ShutDown();
        ModalService.StartUp();
        Publisher.Publish(NeighbourTopics.SceneChange, Scene.Attraction);
    }

    // The menu's buttons take no arguments; these give them theirs.
    public void SpeedUp() => AddTimeScale(1);

    public void SpeedDown() => AddTimeScale(-1);

    public void GridOn() => SetGridVisibility(true);

    public void GridOff() => SetGridVisibility(false);

    public void SetGridVisibility(bool b) => this.Publish(GridVisibilityTopic, b);

    public void AddTimeScale(float value)
    {
        // Clamping can shift later steps off whole numbers: from 1, a step down gives 0, which is
        // raised to 0.1, and the next step up gives 1.1. From 3.5, a step up stops at 4.
        Time.timeScale = Math.Clamp(Time.timeScale + value, MinTimeScale, MaxTimeScale);
        ShowTimeScale();
    }

    private void ShowTimeScale()
    {
        if (timeScaleText) timeScaleText!.text = string.Format(CultureInfo.InvariantCulture, "x{0:0.0}", Time.timeScale);
    }
}
