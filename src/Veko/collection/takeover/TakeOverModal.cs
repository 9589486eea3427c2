using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>
/// The old install's side of a take-over: issues a password, or shows the one still open. The record
/// carries no password, so both buttons ask the server, which answers the open password again while it
/// is valid; the record's start time and the configured lifetime decide which button shows.
/// </summary>
public sealed class TakeOverModal : FadeModalBase
{
    public Button? buttonConfirmation;
    public Button? buttonReset;
    public DeviceChangeInfo? deviceChangeInfo;
    public static float buttonTimer;
    // A password asked and not yet answered: a tap meanwhile would ask the server again.
    private bool asking;

    public override void Setup(object? data)
    {
        buttonTimer = 0;
        buttonConfirmation?.onClick.AddListener(PasswordConfirmation);
        buttonReset?.onClick.AddListener(Request);
        this.Subscribe<string>(Service.Topic.Modal.Notice.Close, Refresh);
        SetupView();
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void SetupView()
    {
        var user = DataCache.User;
        long started = user?.device_change_started ?? 0;
        // The record holds no password: a placeholder of 0 with the open one's expiry.
        deviceChangeInfo = new DeviceChangeInfo(new Dictionary<string, object?>
        {
            ["device_change_pw"] = 0L,
            ["device_change_expire"] = started == 0 ? 0L : started + (DataCache.ServerConfig?.device_change_expire_sec ?? 0),
        });
        bool reset = deviceChangeInfo.IsPasswordReset();
        buttonReset?.gameObject.SetActive(reset);
        buttonConfirmation?.gameObject.SetActive(!reset);
    }

    private bool Guard()
    {
        if (buttonTimer > 0) return false;
        buttonTimer = 1f;
        return true;
    }

    public void PasswordConfirmation() => Request();

    public void Request()
    {
        if (asking || !Guard()) return;
        asking = true;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, 3);
        ApiUtil.Request<DeviceChangeStart>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, answer =>
        {
            asking = false;
            Publisher.Publish(Service.Topic.Modal.Request.OpenToOverlap, Modal.TakeOverPassword, (object?)answer.GetDeviceChangeInfo());
        });
    }

    private void Refresh(string path)
    {
        if (path == Modal.TakeOverPassword) SetupView();
    }
}
