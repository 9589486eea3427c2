/*
 * Resets and switches the state of the game from the debug menu: areas, challenges, stored user
 * data, server domain, time of day, test HTTP status and push waiting times. Commands that change
 * what the game starts from first store or clear their state, then publish a forced reload or a
 * scene change. The HTTP status is held in selectedHttpStatus between choosing and sending.
 * Waiting times go both to GameContext and to the settings store.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

public sealed partial class DebugMenuModal
{
    public const string BackToTitle = "タイトル画面に戻ります。";
    public const string AreaResetDone = "復旧済みのエリア・世代、\n解除済みセキュリティロックを\nリセットしました。\n\n※獲得済みのうもトーク、達成した\nチャレンジはリセットされません。";
    public const string InvalidHttpStatus = "HTTPステータスを指定してください";
    public const string BlueWaitKey = "BlueMaxWaitTimeInSeconds";
    public const string RedWaitKey = "RedMaxWaitTimeInSeconds";

    /// <summary>The status choices; the last, empty row is refused when sent.</summary>
    public static readonly string[] HttpStatusRows = ["200", "403", "404", "500", ""];

    public Dropdown? httpStatusDropdown;
    /// <summary>
    /// Follows the dropdown through OnChangeHttpStatus and is what OnClickHttpStatus sends.
    /// </summary>
    public string selectedHttpStatus = "200";

    private Routine? areaReset;

    public void ResetArea()
    {
        // A repeated press drops the earlier wait, so that only the latest one leads to a reload.
        if (areaReset is not null) StopRoutine(areaReset);
        areaReset = StartRoutine(ResetAreaRoutine());
    }

    private IEnumerator ResetAreaRoutine()
    {
        bool answered = false;
        ApiUtil.Request<DevelopUserAreaReset>(null, _ => answered = true);
        while (!answered) yield return null;
        // Published only after the answer, so the game does not reload while the reset is still
        // under way.
        this.Publish(Veko.Service.Topic.ServerError.ForceReload, AreaResetDone);
    }

    /// <summary>Forgets the seen marks on this device and resets the challenges on the server; nothing is shown.</summary>
    public void UserChallengeReset()
    {
        UserChallengeChecker.DeleteStored();
        ApiUtil.Request<DevelopUserChallengeReset>(new() { ["playerid"] = PlayerId }, null);
    }

    public void DeleteUser()
    {
        // Token, bundle hashes and game parameters are removed before the scene change, so the
        // splash scene does not start with the old ones.
        DataCache.DeleteUserToken();
        DataCache.DeleteAssetBundleHashs();
        DataCache.DeleteGameParam();
        this.Publish("Scene.Request.Change", Scene.Splash);
    }

    public void SelectDomain()
    {
        Config.URL.ClearLastSelectDomain();
        this.Publish(Veko.Service.Topic.ServerError.ForceReload, BackToTitle);
    }

    public void SetDateTimeZoneNoon() => ForceZone(GameDateTime.forceNoon);

    public void SetDateTimeZoneNight() => ForceZone(GameDateTime.forceNight);

    public void SetDateTimeZoneReset()
    {
        GameDateTime.SetForceDateTimeZoneReset();
        // Saved before the reload is requested, so that the cleared zone is stored by the time the
        // game starts again.
        SettingsStore.Save();
        this.Publish(Veko.Service.Topic.ServerError.ForceReload, BackToTitle);
    }

    private void ForceZone(string zone)
    {
        GameDateTime.SetForceDateTimeZone(zone);
        SettingsStore.Save();
        this.Publish(Veko.Service.Topic.ServerError.ForceReload, BackToTitle);
    }

    /// <summary>A fresh modal service for the motion scene; the open modals, this menu among them, go with the park.</summary>
    public void GotoMotionDebug()
    {
        // The old service has to be down before the new one starts, and both steps come before the
        // scene change so that the motion scene finds the fresh service.
        ModalService.ShutDown();
        ModalService.StartUp();
        Publisher.Publish("Scene.Request.Change", Scene.MotionDebug);
    }

    public void SetHttpStatus()
    {
        if (!httpStatusDropdown) return;
        httpStatusDropdown!.options = [.. HttpStatusRows];
        // Set without notification, so OnChangeHttpStatus does not run; selectedHttpStatus is
        // therefore set by hand below.
        httpStatusDropdown.SetValueWithoutNotify(0);
        httpStatusDropdown.RefreshShownValue();
        selectedHttpStatus = HttpStatusRows[0];
    }

    public void OnChangeHttpStatus(int _) => selectedHttpStatus = ChosenCaption(httpStatusDropdown) ?? "";

    // The status goes into the request's path, so only a whole number of a final status is sent.
    public void OnClickHttpStatus()
    {
        // NumberStyles.None takes digits only: "200" passes, while "", "-1" and " 200" fail to
        // parse, and 99 and 600 fall outside the range.
        if (!int.TryParse(selectedHttpStatus, NumberStyles.None, CultureInfo.InvariantCulture, out int status) || status is < 100 or > 599)
        {
            ShowMessage(InvalidHttpStatus);
            return;
        }
        ApiUtil.Request<HttpStatus>(new() { ["http_status"] = status }, null);
    }

    public void LocalPushMaxWaitTimeUpdate()
    {
        // Both fields are checked before anything is written, so a bad second value leaves the
        // first setting unchanged too.
        if (ReadSeconds(localPushBlue) is not { } blue)
        {
            ShowMessage("通常タボまんじゅう：\n１以上の整数値を入力してください。");
            return;
        }
        if (ReadSeconds(localPushRed) is not { } red)
        {
            ShowMessage("特製タボまんじゅう：\n１以上の整数値で入力してください。");
            return;
        }
        GameContext.localPushTavomanBlueMaxWaitTimeInSeconds = blue;
        GameContext.localPushTavomanRedMaxWaitTimeInSeconds = red;
        SettingsStore.SetInt(BlueWaitKey, unchecked((int)blue));
        SettingsStore.SetInt(RedWaitKey, unchecked((int)red));
        // The seconds are also shown split up: 90 appears as 1 minute 30 seconds.
        ShowMessage(string.Format(CultureInfo.InvariantCulture, "更新しました。\n\n通常タボまんじゅう：\n{0}秒 = {1}分 {2}秒\n\n", blue, blue / 60, blue % 60)
            + string.Format(CultureInfo.InvariantCulture, "特製タボまんじゅう：\n{0}秒 = {1}分 {2}秒", red, red / 60, red % 60));
    }

    /// <summary>
    /// Null from ReadLong does not match the pattern, so unreadable text, 0 and negatives all come
    /// out as null.
    /// </summary>
    private static long? ReadSeconds(InputField? field) => ReadLong(field) is > 0 and var seconds ? seconds : null;
}
