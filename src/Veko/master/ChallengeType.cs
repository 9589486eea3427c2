/*
 * Numbers the general challenge kinds apart from ChallengeEventType: FriendAppearCount is 3 here
 * but 1 there.
 */
namespace Master;

/// <summary>What a general challenge counts.</summary>
public enum ChallengeType
{
    AttractionPlayCount = 1,
    AttractionRank = 2,
    FriendAppearCount = 3,
    FriendGroupAppearCount = 4,
    FriendGroupAppearingAll = 5,
    AllFriendAppearCount = 6,
}
