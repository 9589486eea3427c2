namespace Master;

/// <summary>One row of the "generation_locks" table: what a locked generation asks for and gives.</summary>
public class GenerationLocksEntity
{
    public int id;
    public int generation_id;
    public string name = "";
    public string challenge_comment = "";
    public string challenge_hint = "";
    public int use_inventory_id;
    public int use_inventory_foreign_id;
    public int use_inventory_count;
    public long publish_start;
    public long unlock_start;
    public int take_pkpk_free;
    public int take_friend_talk_id;
    public int take_inventory_count;

    /// <summary>What the restore challenge of this lock gives.</summary>
    public ChallengeRewards Rewards => new(0, take_pkpk_free, 0, 0, 0, 0, 0, 0, 0, take_friend_talk_id, 0, 0);
}
