/*
 * Fills the detail modal from a list row and its challenge master, using the base class's Show
 * methods; data of another type or an unknown id changes nothing.
 */
using Master;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.UI;

/// <summary>The detail of an attraction-tab challenge: its target friends when it names any, else all.</summary>
public sealed class ChallengeDetailModal : ChallengeDetailModalBase
{
    public ChallengeEntity? challengeEntity;

    public override void Setup(object? data)
    {
        if (data is not ChallengeListViewOrder row || Challenge.GetById((int)row.id) is not { } challenge) return;
        order = row;
        challengeEntity = challenge;
        ShowTag(ColorF.FromColor32(challenge.TagBGColor()), row.tag_name);
        ShowTexts(challenge.comment, challenge.hint);
        if (challenge.IsExistsIconFriend()) ShowFaces(challenge.IconFriendIds());
        // Null makes ShowTargets write the "all" line and hide the list.
        ShowTargets(challenge.IsAchievement() ? challenge.IsAchievementIds() : null);
    }
}
