/*
 * Fills the first-meeting notice from the friend id it is opened with, and hands the reward over
 * when it closes. Setup looks the friend up, writes its texts and pictures, and keeps the
 * configured pkpk in rewardPkpk. OnClose passes that same field to FriendNotice.FlyIn, so the
 * number shown and the amount flown in agree only because Setup ran first.
 */
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using static Veko.UI.ToySheetParts;

namespace Veko.UI;

/// <summary>The notice of a friend met for the first time, with the pkpk the meeting brought.</summary>
public sealed class FriendsNewAppearModal : FadeModalBase
{
    public string[] activityTimes = [];
    /// <summary>Reward pictures; the first is the pkpk's.</summary>
    public string[] rewardImage = [];
    public GameObject? generationIconObj;
    public Text? taxonomyText;
    public Text? nameText;
    public VekoTwitterButton? twitterButton;
    public long rewardPkpk;

    public override void Setup(object? data)
    {
        // The pattern takes only a boxed long; null or an int id ends here, with rewardPkpk still
        // 0 and no topic published.
        if (data is not long friendId) return;
        FriendEntity? friend = Friend.GetById(friendId);
        if (friend is not null)
        {
            if (taxonomyText) taxonomyText!.text = friend.GetTaxonomyForNameLavel() ?? "";
            if (nameText) nameText!.text = friend.name;
            generationIconObj?.GetComponent<FriendsGenerationImage>()?.View(friend);
            FriendNotice.Picture(transform, "Panel/Base/Image", friend);
        }
        rewardPkpk = DataCache.ServerConfig?.friend_appear_first_take_pkpk ?? 0;
        Show(transform, "Panel/Reward1", true);
        Show(transform, "Panel/Reward2", false);
        Show(transform, "Panel/Reward3", false);
        FriendNotice.FirstSprite(transform, "Panel/Reward1/1/Image", rewardImage);
        SetText(transform, "Panel/Reward1/1/Number", FriendNotice.Amount(rewardPkpk));
        // Published for an unknown id too, with an empty name in place of the friend's.
        this.Publish(Service.Topic.Twitter.Request.FriendsName, friend?.name ?? "");
    }

    public override void OnClose() => FriendNotice.FlyIn(this, 0, rewardPkpk);
}
