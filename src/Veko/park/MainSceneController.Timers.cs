using System.Collections;
using Brennow;
using static Brennow.Settings;
using Brennow.Colors;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Main;

public sealed partial class MainSceneController
{
    public const string ParkMusic = "bgm03";
    public const float ReloadZoomCap = 760;
    /// <summary>How long the music stop before the reload is waited for, in fixed time steps.</summary>
    public const float MusicStopWaitLimit = 3;

    protected override void Update()
    {
        if (GameContext.movieWorking) return;
        float delta = Time.deltaTime;
        if (buttonTimer > 0) buttonTimer -= delta;
        if (GameContext.friendAppearSoonTimer > 0)
        {
            GameContext.friendAppearSoonTimer = Math.Max(0, GameContext.friendAppearSoonTimer - delta);
            if (UICanvasObj?.GetComponent<CanvasGroup>() is { } group) group.blocksRaycasts = GameContext.friendAppearSoonTimer <= 0;
        }
        if (GameContext.invalidTapTimerToFriendRoSparkle > 0) GameContext.invalidTapTimerToFriendRoSparkle -= delta;
        if (noonNightSwitchTimer > 0) noonNightSwitchTimer -= delta;
        elapsedTimeFriendStay += delta;
        if (elapsedTimeFriendStay >= 1)
        {
            elapsedTimeFriendStay = 0;
            if (noonNightSwitchTimer <= 0)
            {
                noonNightSwitchTimer = 1;
                CheckNoonNightChange();
            }
            if (GameContext.gamePhase != GameContext.GP.OnSwitchNoonNight) PlayHabitoryBGM();
        }
#if VEKO_DEBUG
        ParkStatusOverlay.Refresh();
#endif
    }

    /// <summary>Switches between the noon and the night look when the clock has crossed over and the park may be interrupted.</summary>
    public void CheckNoonNightChange()
    {
        if (!GameContext.InterruptAreaEventIsOk()) return;
        bool due = (GameDateTime.habitoryNoonNight == 0 && GameDateTime.IsNightZone())
            || (GameDateTime.habitoryNoonNight == 1 && GameDateTime.IsNoonZone());
        if (!due) return;
        GameDateTime.habitoryNoonNight = 1 - GameDateTime.habitoryNoonNight;
        GameContext.gamePhase = GameContext.GP.OnSwitchNoonNight;
        StartRoutine(ChangeDayNightAndFadeOutBackGroundAndReload(), nameof(ChangeDayNightAndFadeOutBackGroundAndReload));
    }

    /// <summary>Zooms out, fades to white, waits a little for the music to stop and reloads the park in the new look.</summary>
    public IEnumerator ChangeDayNightAndFadeOutBackGroundAndReload()
    {
        SettingsStore.SetInt(AreaBackgroundFactory.AreaDay0Night1Key, GameDateTime.habitoryNoonNight);
        SettingsStore.Save();
        FriendAppearCheckService.ShutDown();
        if (board) board!.gameObject.SetActive(true);
        ModalService.ShutDown();
        ModalService.StartUp();

        float size = ComponentCache.Contains(AreaBackgroundFactory.CameraKey)
            ? ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey).orthographicSize
            : 0;
        this.Publish("Main.Request.OrthographicSizeAnim", Math.Min(size + 100, ReloadZoomCap), Ease.OutQuad, 1f);

        float elapsed = 0;
        while (elapsed < 1)
        {
            if (board) board!.color = ColorF.Lerp(ColorF.FromColor32(White.clear), ColorF.FromColor32(White.opaque), elapsed / 1);
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (board) board!.color = ColorF.FromColor32(White.opaque);
        yield return null;

        this.Publish("Audio.Request.BGM.Stop");
        float counter = 0;
        yield return null;
        while ((AudioService.isBgmEnvPlaying || AudioService.isBgmNormalPlaying) && counter < MusicStopWaitLimit)
        {
            counter += Time.fixedDeltaTime;
            yield return null;
        }
        yield return new WaitSeconds(0.1f);
        this.Publish("Scene.Request.Change", Scene.Main);
    }

    /// <summary>The park music while enough friends stay, else the area's environment sound of the shown zone.</summary>
    public void PlayHabitoryBGM()
    {
        if (!GameContext.CheckTutorialIsEnd()) return;
        GameContext.friendStayCount = FriendStayCount();
        if (GameContext.friendStayCount >= (DataCache.ServerConfig?.friend_stay_count_bgm_change ?? 0))
        {
            if (!AudioService.isBgmNormalPlaying && !triggerBGM)
            {
                triggerBGM = true;
                StartRoutine(LoadAndPlayBGM(), nameof(LoadAndPlayBGM));
            }
            return;
        }
        bool wrongZone = (GameDateTime.habitoryNoonNight == 0 && !AudioService.isBgmEnvNoon)
            || (GameDateTime.habitoryNoonNight == 1 && AudioService.isBgmEnvNoon);
        if ((!AudioService.isBgmEnvPlaying || wrongZone) && !triggerEnv)
        {
            triggerEnv = true;
            StartRoutine(LoadAndPlayEnvironment(), nameof(LoadAndPlayEnvironment));
        }
    }

    /// <summary>Spots of the shown area whose friend is still staying.</summary>
    public int FriendStayCount()
    {
        if (!DataCache.UserAreaDict.TryGetValue(areaId, out var area)) return 0;
        DateTime now = DataCache.ServerNowDate();
        int count = 0;
        foreach (var rest in area.area_rests)
            if (rest.HasToy() && rest.toy_spots is not null)
                count += rest.toy_spots.Count(spot => spot.friendLeaveAt > now);
        return count;
    }

    public IEnumerator LoadAndPlayBGM()
    {
        bgmPlayBegan = false;
        this.Publish("Audio.Request.BGM.LoadAndPlay", ParkMusic);
        while (!bgmPlayBegan) yield return null;
        do yield return new WaitSeconds(1);
        while (!AudioService.isBgmNormalPlaying);
        yield return new WaitSeconds(0.5f);
        triggerBGM = false;
    }

    public IEnumerator LoadAndPlayEnvironment()
    {
        this.Publish("Audio.Request.BGM.Stop");
        while (AudioService.isBgmEnvPlaying) yield return null;
        yield return new WaitSeconds(0.1f);
        bgmEnvLoadFinished = false;
        this.Publish("Audio.Request.Environment.Load", (int)areaId, SettingsStore.GetInt(AreaBackgroundFactory.AreaDay0Night1Key, 0));
        yield return new WaitSeconds(2);
        while (!bgmEnvLoadFinished) yield return null;
        this.Publish("Audio.Request.Environment.Play");
        while (!AudioService.isBgmEnvPlaying) yield return null;
        yield return new WaitSeconds(0.5f);
        triggerEnv = false;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) return;
        if (!GameContext.CheckTutorialIsEnd() || GameContext.currentScene != Scene.Main) return;
        if (GameContext.gamePhase is GameContext.GP.MainMenuEtc or GameContext.GP.AreaSetupFirstTime or GameContext.GP.AreaSetupAfterSecondTime)
        {
            noonNightSwitchTimer = 2;
            return;
        }
        FriendAppearCheckService.ShutDown();
        if (GameContext.gamePhase != GameContext.GP.OnSwitchNoonNight)
        {
            GameContext.gamePhase = GameContext.GP.AfterResumeFriendAppearCheck;
            FriendAppearCheckService.StartUp();
            this.Publish("FriendAppearCheck.Request.ForceApiAndRestartCheck");
        }
        noonNightSwitchTimer = 2;
    }
}
