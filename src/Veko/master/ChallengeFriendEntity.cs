/*
 * Holds one friend-level challenge and maps its take_ columns onto the shared ChallengeRewards
 * form.
 */
namespace Master;

/// <summary>One row of the "challenge_friends" table: a friend-level challenge.</summary>
public class ChallengeFriendEntity
{
    public int id;
    public int friend_id;
    public int friend_min_level;
    public int friend_count;
    public int visible_challenge_friend_id;
    public string comment = "";
    public int take_coin;
    public int take_pkpk;
    public int take_toy_id;
    public int take_friend_talk_id;
    public bool publish;
    public long publish_start;
    public int take_attraction_coin;
    public int take_attraction_ticket;

    /// <summary>
    /// The five zeros are the materials, which this table has no columns for. The toy count is
    /// derived: take_toy_id 12 gives 1, 0 gives 0.
    /// </summary>
    public ChallengeRewards Rewards => new(take_coin, take_pkpk, 0, 0, 0, 0, 0,
        take_toy_id, ChallengeRewards.OneToy(take_toy_id), take_friend_talk_id, take_attraction_coin, take_attraction_ticket);
}
