/*
 * Fills the level-up notice from the FriendLevelup handed to Setup, writing into children found by
 * path. It only displays the values it is given and credits nothing itself.
 */
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The notice that a friend's archive level went up, with the pkpk it brought.</summary>
public sealed class FriendsArchiveLevelupModal : BounceModalBase
{
    public override void Setup(object? data)
    {
        // Any other data leaves the layout untouched and plays no voice.
        if (data is not Veko.Service.API.Model.FriendLevelup levelup) return;
        this.Publish(Service.Topic.Audio.Request.Voice.Play, Audio.Voice.ArchiveLevelup);
        SetText("Panel/Text", CommonString.Red + "あーかいぶLv.</color>がアップしたよ！");
        FriendEntity? friend = Friend.GetById(levelup.friend_id);
        // An unknown friend id skips only the picture and name; levels and reward are still filled
        // in.
        if (friend is not null)
        {
            string[] detail = friend.GetDetail1AssetInfo();
            transform.Find("Panel/Base/Image")?.GetComponent<ImageAsync>()?.LoadAsync(detail[0], detail[1]);
            SetText("Panel/Base/Name/Text", friend.name);
        }
        SetText("Panel/Base/Level/Text", string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "あーかいぶLv. {0} → " + CommonString.Yellow + "{1}</color>", levelup.before_level, levelup.after_level));
        // 1500 reads "1,500" and 0 reads "0".
        SetText("Panel/Reward/1/Number", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,0}", levelup.take_pkpk));
    }

    private void SetText(string path, string value)
    {
        // A path missing from the layout is skipped silently.
        if (transform.Find(path)?.GetComponent<Text>() is { } text) text.text = value;
    }
}
