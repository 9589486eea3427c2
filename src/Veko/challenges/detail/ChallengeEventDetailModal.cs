using Master;

namespace Veko.UI;

/// <summary>The detail of an event challenge: its target friends (a group, one friend, or all for type 4).</summary>
public sealed class ChallengeEventDetailModal : ChallengeDetailModalBase
{
    public const int AllFriendsType = 4;

    public ChallengeEventEntity? cee;

    public override void Setup(object? data)
    {
        if (data is not ChallengeListViewOrder row || ChallengeEvent.GetById((int)row.id) is not { } ev) return;
        order = row;
        cee = ev;
        List<long> targets = ev.friend_group_id > 0 ? (FriendGroup.GetById(ev.friend_group_id)?.friend_ids ?? []).ToList()
            : ev.challenge_event_type != AllFriendsType ? [ev.friend_id]
            : [];
        ShowTag(ChallengeTagColor.Parse(row.tag_bgcolor), row.tag_name);
        ShowTexts(ev.comment, ev.hint);
        if (ev.icon_friend_id > 0) ShowFaces([ev.icon_friend_id]);
        ShowTargets(ev.challenge_event_type == AllFriendsType ? null : targets);
    }
}
