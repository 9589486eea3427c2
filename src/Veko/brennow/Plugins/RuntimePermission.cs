using System.Collections;
using Brennow.Plugins;
using Engine;
using Tellun;
using static Brennow.Plugins.PermissionController;

namespace Veko;

/// <summary>
/// The start-up check that the permissions the game needs are granted. It never asks for one: a
/// refused permission is explained with a native alert, and the refusal modal sends the player to
/// the app's settings page and quits; the start goes no further.
/// </summary>
public sealed class RuntimePermission : Behaviour
{
    public const string ModalPath = "RuntimePermissionModal";

    public readonly PermissionCode[] permissionCodes = [PermissionCode.READ_PHONE_STATE, PermissionCode.WRITE_EXTERNAL_STORAGE];

    public readonly Dictionary<PermissionCode, Dictionary<string, string>> permissionDescriptions = new()
    {
        [PermissionCode.WRITE_EXTERNAL_STORAGE] = new()
        {
            ["title"] = "ストレージへのアクセス許可が必要です",
            ["body"] = "※データひきつぎを行う場合にSDカードなどの外部ストレージを使用します",
        },
        [PermissionCode.READ_PHONE_STATE] = new()
        {
            ["title"] = "電話へのアクセス許可が必要です",
            ["body"] = "※ユーザー識別を行うために使用します",
        },
    };

    public bool isPermissionGranted;
    public bool isPermissionDenied;

    public IEnumerator CheckPermissions()
    {
        PermissionCode code = PermissionCode.NONE;
        foreach (var each in permissionCodes)
        {
            code = each;
            isPermissionGranted = false;
            CheckPermissionOnly(code, PermissionGranted, PermissioinAlert);
            while (!isPermissionGranted) yield return null;
            if (isPermissionDenied) break;
        }
        if (isPermissionDenied)
        {
            PermissioinDenied(code);
            // Nothing clears the refusal: the start ends here, and the modal's button quits.
            while (isPermissionDenied) yield return new WaitSeconds(5);
            yield break;
        }
        PermissionController.Destroy();
    }

    public void PermissionGranted(PermissionCode code) => isPermissionGranted = true;

    public void PermissioinAlert(PermissionCode code)
    {
        if (permissionDescriptions.TryGetValue(code, out var text))
            Binding.AlertView(text["title"], text["body"]);
        isPermissionGranted = true;
        isPermissionDenied = true;
    }

    public void PermissioinDenied(PermissionCode code) => this.Publish("Modal.Request.Open", ModalPath, (object?)null);
}
