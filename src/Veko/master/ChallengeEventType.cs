namespace Master;

/// <summary>What an event challenge counts.</summary>
public enum ChallengeEventType
{
    FriendAppearCount = 1,
    FriendGroupAppearCount = 2,
    FriendGroupAppearingAll = 3,
    AllFriendAppearCount = 4,
}
