/*
 * Fills the new-motion notice from a FriendMotionExtendAppearFirst and hands its reward over on
 * close. Setup turns the payload's two ids into a friend and a motion name, and stores the
 * configured pkpk in pkpkCount. OnClose reads that field again, so a Setup that stopped early
 * flies in 0.
 */
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using static Veko.UI.ToySheetParts;

namespace Veko.UI;

/// <summary>The notice of a friend's first new motion, with the pkpk it brought.</summary>
public sealed class FriendsNewMotionAppearModal : FadeModalBase
{
    public string[] rewardImage = [];
    public long pkpkCount;

    public override void Setup(object? data)
    {
        // Ahead of the payload check, so the voice plays even when the data is of another type.
        this.Publish(Service.Topic.Audio.Request.Voice.Play, Veko.Audio.Voice.NewMotion);
        if (data is not FriendMotionExtendAppearFirst motion) return;
        if (Friend.GetById(motion.friend_id) is { } friend)
        {
            SetText(transform, "Panel/Base/Name/Name", friend.name);
            FriendNotice.Picture(transform, "Panel/Base/Image", friend);
        }
        SetText(transform, "Panel/Motion/Item/Text", FriendMotionExtend.GetById((int)motion.friend_motion_extend_id)?.name ?? "");
        pkpkCount = DataCache.ServerConfig?.friend_motion_appear_first_take_pkpk ?? 0;
        FriendNotice.FirstSprite(transform, "Panel/Reward1/1/Image", rewardImage);
        SetText(transform, "Panel/Reward1/1/Number", FriendNotice.Amount(pkpkCount));
    }

    public override void OnClose() => FriendNotice.FlyIn(this, 0, pkpkCount);
}
