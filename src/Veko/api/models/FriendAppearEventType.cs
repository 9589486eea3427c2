namespace Veko.Service.API.Model;

/// <summary>The kinds of park events; the wire names are the event-name constants of the record classes.</summary>
public enum FriendAppearEventType
{
    FriendAppear = 0,
    FriendDisappear = 1,
    FriendAppearFirst = 2,
    FriendMotionExtendAppearFirst = 3,
    AreaRestUnlimit = 4,
    HabitoryLevelup = 5,
    GoingAwayFriend = 6,
    ChallengeEventClear = 7,
    ChallengeDailyClear = 8,
    ChallengeFriendClear = 9,
    ChallengeFriendTalkClear = 10,
    ChallengeAreaClear = 11,
    ChallengeRestoreClear = 12,
    FriendTakeReward = 13,
    FriendLevelup = 14,
    ChallengeCommon = 15,
}
