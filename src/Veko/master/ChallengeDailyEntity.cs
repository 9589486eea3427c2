/*
 * Carries one daily challenge's goal, publication period and reward amounts, and gathers the
 * amounts into a ChallengeRewards on request.
 */
namespace Master;

/// <summary>One row of the "challenge_dailys" table.</summary>
public class ChallengeDailyEntity
{
    public int id;
    public string comment = "";
    public int friend_navigation_count;
    public int take_coin;
    public int take_pkpk;
    public int take_wood;
    public int take_cloth;
    public int take_stone;
    public int take_gum;
    public int take_iron;
    public int take_toy_id;
    public int take_friend_talk_id;
    public bool publish;
    public long publish_start;
    public long publish_end;
    public int take_attraction_coin;
    public int take_attraction_ticket;

    /// <summary>
    /// Built anew on each read. The amounts are passed by position, so two swapped ints would
    /// compile and pay the wrong reward.
    /// </summary>
    public ChallengeRewards Rewards => new(take_coin, take_pkpk, take_wood, take_cloth, take_stone, take_gum, take_iron,
        take_toy_id, ChallengeRewards.OneToy(take_toy_id), take_friend_talk_id, take_attraction_coin, take_attraction_ticket);
}
