using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API.Model;
using Veko.Service.Topic;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

/// <summary>The notice that an area gained one more toy place: the count before and after.</summary>
public sealed class AreaRestUnlimitModal : FadeModalBase
{
    public const string Path = "AreaRestUnlimitModal";

    public override void Setup(object? data)
    {
        this.Publish(AudioTopic.Request.Voice.Play, Veko.Audio.Voice.AreaRestUnlimit);
        if (data is not AreaRestUnlimit unlimit) return;
        string label = Master.Area.GetById(unlimit.area_id)?.label ?? "";
        SetText("Panel/Base/Text", string.Format(CultureInfo.InvariantCulture, CommonString.Red + "{0}</color>に\n活気が戻ってきました", label));
        SetText("Panel/Rest/Text", string.Format(CultureInfo.InvariantCulture, "{0}のあそびどうぐ置き場", label));
        SetText("Panel/Rest/Number/Text", RestCount(unlimit.rest_no));
    }

    /// <summary>The toy places before and after: the new rest's number is the new count.</summary>
    public static string RestCount(long restNo) =>
        string.Format(CultureInfo.InvariantCulture, "{0} → " + CommonString.Yellow + "{1}</color>", restNo - 1, restNo);

    private void SetText(string path, string value)
    {
        if (transform.Find(path)?.GetComponent<Text>() is { } text) text.text = value;
    }
}
