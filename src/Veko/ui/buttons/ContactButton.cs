/*
 * Turns a tap into a browser visit to the contact form. OnInquiry applies the tap guard, plays the
 * sound and starts OpenLater, which waits, then reads the player and device values and has
 * ContactFormAddress build the address, with EscapeURL encoding each value.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Brennow.Conversion;
using Engine;
using Engine.Platform;
using Engine.UI;
using Engine.Web;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>Opens the support site's contact form in the browser, with the player and device described in its query.</summary>
public sealed class ContactButton : Behaviour
{
    public const string ContactFormUrl = "https://support.veko.example/contact/";
    public const float TapGuardSeconds = 1.5f;
    public const float OpenDelaySeconds = 0.5f;
    private const int TapSound = 10;

    public Button? button;
    public float buttonTimer;

    protected override void Start()
    {
        buttonTimer = 0;
        (button ?? GetComponent<Button>())?.onClick.AddListener(OnInquiry);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void OnInquiry()
    {
        if (buttonTimer > 0) return;
        // The guard outlasts the opening delay, 1.5 against 0.5 seconds, but counts frame time
        // while the delay counts real time.
        buttonTimer = TapGuardSeconds;
        this.Publish("Audio.Request.SE.PlayName", TapSound);
        StartRoutine(OpenLater());
    }

    private static IEnumerator OpenLater()
    {
        yield return new WaitRealSeconds(OpenDelaySeconds);
        SystemBrowser.Open(ContactFormAddress(DataCache.UserId, SystemInfo.OperatingSystem, SystemInfo.DeviceModel));
    }

    /// <summary>The form's address with player_id, app_version, os, platform, model and info, in that order.</summary>
    public static string ContactFormAddress(long playerId, string os, string model)
    {
        string id = playerId.ToString(CultureInfo.InvariantCulture);
        var parameters = new (string Key, string Value)[]
        {
            ("player_id", id),
            ("app_version", string.Format(CultureInfo.InvariantCulture, "Ver {0}", Brennow.Settings.kBundleVersion)),
            ("os", os),
            ("platform", "android"),
            ("model", model),
            ("info", Json.Encode(new Dictionary<string, object?> { ["player_id"] = playerId })),
        };
        // Only values are escaped, as the keys are plain ASCII. Player 42 gives
        // "?player_id=42&app_version=Ver%20" and so on.
        return ContactFormUrl + "?" + string.Join("&", parameters.Select(p => p.Key + "=" + EscapeURL(p.Value)));
    }

    /// <summary>Query-value escaping of the UTF-8 bytes; spaces become "%20" and asterisks "%2A".</summary>
    public static string EscapeURL(string value)
    {
        var escaped = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            char c = (char)b;
            // Works byte by byte: "é" is C3 A9 in UTF-8 and becomes "%C3%A9". Bytes from 0x80 up
            // fail the ASCII test, so they are always escaped, and X2 keeps two digits for small
            // values such as "%0A".
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~') escaped.Append(c);
            else escaped.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }
}
