using System.Text;
using Brennow.Compression;
using Brennow.Conversion;
using Brennow.Cryptography;
using Brennow.Service.API;
using Tellun;

namespace Veko.Service.API;

/// <summary>
/// Base of every game-server request: common fields, the forced player id of the address, the body
/// encoding of both directions and the server events every answer may carry.
/// </summary>
public abstract class VekoAPIBase : APIBase
{
    public const string ForceReloadText = "エラーが発生しました。\nタイトル画面に戻ります。";
    public const string MaintenanceText = "メンテナンス中です。\nしばらくお待ちください。";
    public const string DeviceChangeCompleteText =
        "新端末への\r\nデータ移行が完了しました。\r\n\r\n現在の端末で\r\n新しくゲームを始める場合は\r\n一度アプリを削除し\r\n新たにインストールを\r\n行ってください。\r\n\r\nサポートコード\r\n[513014]\r\n";

    private const int IvSize = 16;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The vector of the body being encoded; one for the class (answers are decoded with their own, off the main thread).</summary>
    public static byte[] iv = new byte[IvSize];

    /// <summary>The body key, drawn afresh from the configured table at every read and never kept.</summary>
    public static byte[] transCode => BodyKey.Derive(Config.System.transMatrixTable, Config.System.kTransMatrixLevel);

    public override Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data)
    {
        // Replace semantics: a caller's own entry of the same key is overwritten in place.
        data["app_version"] = DataCache.AppVersion;
        data["playerid"] = DataCache.UserId;
        data["token"] = DataCache.UserToken ?? "";
        data["session_token"] = DataCache.SessionToken;
        data["master_version"] = DataCache.MasterVersion;
        return data;
    }

    public override Dictionary<string, object?> ForceURLParam() => new() { ["playerid"] = DataCache.UserId };

    public override byte[] ToPostParameter()
    {
        var text = Json.Encode(requestData ?? throw new InvalidOperationException("the request was not set up"));
        var bytes = Encoding.UTF8.GetBytes(text);
        OutputLog(text);
        var compressed = GZip.Encode(bytes);
        InitializeVectorGenerator.Generate(ref iv);
        var cipher = AES.Encode(transCode, iv, compressed);
        var body = new byte[IvSize + cipher.Length];
        iv.CopyTo(body, 0);
        cipher.CopyTo(body, IvSize);
        return body;
    }

    /// <summary>
    /// Decodes an answer body; any damage, or JSON beyond <see cref="Config.Answer.kMaxUnpackedBytes"/>,
    /// raises <see cref="ResponseFormatException"/>. Safe off the main thread.
    /// </summary>
    public override Dictionary<string, object?> ToResponseData(byte[] responseBytes)
    {
        if (responseBytes.Length < IvSize)
            throw new ResponseFormatException("answer body shorter than its vector");
        var vector = responseBytes[..IvSize];
        var cipher = responseBytes[IvSize..];
        PooledText text;
        try
        {
            text = GZip.DecodeText(AES.Decode(transCode, vector, cipher), Config.Answer.kMaxUnpackedBytes, StrictUtf8);
        }
        catch (Exception e) when (e is not ResponseFormatException)
        {
            throw new ResponseFormatException("answer body does not decode", e);
        }
        object? value;
        using (text)
        {
#if VEKO_DEBUG
            OutputLog(text.ToString());
#endif
            try
            {
                value = Json.Decode(text.Span);
            }
            catch (Exception e)
            {
                throw new ResponseFormatException("answer body is not JSON", e);
            }
        }
        return value as Dictionary<string, object?> ?? throw new ResponseFormatException("answer JSON is not an object");
    }

    public override bool ProcessingResponseData(Dictionary<string, object?> responseData)
    {
        // The request goes with its answer, so the facade hands the answer to this very request.
        if (!ProcessEvents(responseData, endPoint))
            Publisher.Publish<Dictionary<string, object?>, APIBase>(responseTopic, responseData, this);
        return true;
    }

    /// <summary>
    /// Acts on <c>events.start</c> in order; true when a blocking event was handled (the answer is then
    /// swallowed and later entries are not looked at). Malformed event parts count as no event.
    /// </summary>
    public static bool ProcessEvents(Dictionary<string, object?> responseData, string? endPoint = null)
    {
        if (!responseData.TryGetValue("events", out var events) || events is not Dictionary<string, object?> eventObject
            || !eventObject.TryGetValue("start", out var start) || start is not List<object?> entries)
            return false;
        foreach (var item in entries)
        {
            if (item is not Dictionary<string, object?> entry || !entry.TryGetValue("event", out var kind) || kind is not string name)
                continue;
            var message = entry.TryGetValue("message", out var m) ? m as string : null;
            var hasMessage = entry.ContainsKey("message");
            switch (name)
            {
                case "force-app-update":
                    Publisher.Publish("API.Request.Suspend");
                    Publisher.Publish("Veko.API.Error.ForceAppUpdate");
                    return true;
                case "force-reload":
                    Publisher.Publish("API.Request.Suspend");
                    Publisher.Publish("Veko.API.Error.ForceReload", hasMessage ? message : ForceReloadText);
                    return true;
                case "force-reload-for-device-change":
                    DataCache.UpdateCache(new ResponseParser(responseData), endPoint);
                    Publisher.Publish("API.Request.Suspend");
                    Publisher.Publish("Veko.API.Error.ForceReload", hasMessage ? message : ForceReloadText);
                    return true;
                case "device-change-complete-login-info-delete":
                    Publisher.Publish("API.Request.Suspend");
                    DataCache.DeleteAssetBundleHashs();
                    DataCache.DeleteUserToken();
                    Option.CacheClear.beExecuted = true;
                    Publisher.Publish("Veko.API.Error.ForceReload", DeviceChangeCompleteText);
                    return true;
                case "maintenance":
                    Publisher.Publish("API.Request.Suspend");
                    Publisher.Publish("Veko.API.Error.Maintenance", hasMessage ? message : MaintenanceText);
                    return true;
                case "message":
                    ShowMessage(message);
                    break;
                case "news-list":
                    Publisher.Publish("Title.Notice.News");
                    break;
            }
        }
        return false;
    }

    /// <summary>
    /// Opens the server's message. The modal service drops requests while it opens or closes a modal, and a
    /// refusal often comes back while the screen that asked is still closing: the message then waits until
    /// the service is free, so the player always reads why.
    /// </summary>
    private static void ShowMessage(string? message)
    {
        if (ModalService.instance is { triggered: true } modals) modals.StartRoutine(OpenMessageWhenFree(modals, message));
        else OpenMessage(message);
    }

    private static System.Collections.IEnumerator OpenMessageWhenFree(ModalServiceInstance modals, string? message)
    {
        while (modals.triggered) yield return null;
        OpenMessage(message);
    }

    /// <summary>
    /// The message takes the place of the open screens, except in a one-modal scene: replacing its modal would
    /// leave the scene and drop the message with it, so there it opens above, and closing it gives back the screen that asked.
    /// </summary>
    private static void OpenMessage(string? message) =>
        Publisher.Publish(Veko.UI.ModalWrapSceneController.Current ? "Modal.Request.OpenToOverlap" : "Modal.Request.Open", "CommonMessageModal", message);

    /// <summary>Debug-build log line with credentials masked; release builds write nothing.</summary>
    public static void OutputLog(string message)
    {
#if !VEKO_DEBUG
        _ = message;
#else
        Engine.Log.Info(CredentialMask.Apply(message));
#endif
    }

    protected override void OutputDebug(string message) => OutputLog(message);
}
