namespace Master;

/// <summary>One row of the "generation_locks" table.</summary>
public class GenerationLocksEntity
{
    public int id;
    public string challenge_comment = "";
    public int take_pkpk_free;
    public int take_friend_talk_id;
    public long publish_start;
}
