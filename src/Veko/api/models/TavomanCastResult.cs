/*
 * Walks the event objects of an area answer once, in the constructor, and sends each through Add,
 * which builds the matching record and stores it in a list or, for three kinds, in a single
 * property. A friend-appear object also goes to GatherTapEvents, which flattens its nested taps
 * into lists shared by all friends. An exception from any record leaves the constructor, so a
 * malformed known event yields no result at all.
 */
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>
/// The park events of one area answer sorted by kind, with the tap events of the appearing friends
/// gathered into three aligned lists.
/// </summary>
public sealed class TavomanCastResult
{
    public const string EventFriendAppear = "friend-appear";
    public const string EventFriendDisappear = "friend-disappear";
    public const string EventFriendAppearFirst = "friend-appear-first";
    public const string EventFriendMotionExtendAppearFirst = "friend-motion-extend-appear-first";
    public const string EventAreaRestUnlimit = "area-rest-unlimit";
    public const string EventHabitoryLevelup = "habitory-levelup";
    public const string EventGoingAwayFriend = "going-away-friend";
    public const string EventChallengeEventClear = "challenge-event-clear";
    public const string EventChallengeDailyClear = "challenge-daily-clear";
    public const string EventChallengeFriendClear = "challenge-friend-clear";
    public const string EventChallengeFriendTalkClear = "challenge-friend-talk-clear";
    public const string EventChallengeAreaClear = "challenge-area-clear";
    public const string EventChallengeRestoreClear = "generation-lock-unlock";
    public const string TapEventFriendTakeReward = "friend-take-exp";
    public const string TapEventFriendLevelup = "friend-levelup";

    /// <summary>Tap-event slots the park keeps for one friend on screen.</summary>
    public const int MaxTapEvent = 10;

    private const string Name = nameof(TavomanCastResult);
    private const string EventKey = "event";
    private const string TapEventsKey = "tap-events";

    public List<FriendAppear> friend_appear = [];
    public List<FriendDisappear> friend_disappear = [];
    public List<FriendAppearFirst> friend_appear_first = [];
    public List<FriendMotionExtendAppearFirst> friend_motion_extend_appear_first = [];
    public List<ChallengeComplete> challenge_complete = [];
    /// <summary>
    /// Index i here, in tap_event_friend_take_reward and in tap_event_friend_levelup is the same
    /// tap; the name tells which of the two records is real and which is an empty placeholder. Code
    /// that adds to or removes from one list must do the same to the others and to tap_event_count.
    /// </summary>
    public List<string> tap_event_name = [];
    public List<FriendTakeReward> tap_event_friend_take_reward = [];
    public List<FriendLevelup> tap_event_friend_levelup = [];

    /// <summary>An empty result: no events, no tap events.</summary>
    public TavomanCastResult()
    {
    }

    /// <summary>
    /// Sorts the event objects of a response, in response order. Each object's own "event" key decides
    /// its kind; <paramref name="eventName"/> is the parser's list of the same names and is not consulted.
    /// </summary>
    public TavomanCastResult(IReadOnlyList<string>? eventName, IEnumerable<IDictionary<string, object?>> dict)
    {
        _ = eventName;
        foreach (var entry in dict)
        {
            // An object without the key is skipped with a debug-build warning, and one whose value
            // is null is skipped silently; a value of any other non-text kind throws.
            if (!entry.TryGetValue(EventKey, out var value))
            {
                ModelLog.Warn("event がない");
                continue;
            }
            if (value is null)
                continue;
            if (value is not string name)
                throw MalformedAnswerException.WrongKind(Name, EventKey, value, "a text");
            Add(name, entry);
        }
    }

    /// <summary>
    /// Null when the answer had no such event; a second one in the same answer overwrites the
    /// first.
    /// </summary>
    public AreaRestUnlimit? area_rest_unlimit { get; private set; }

    public HabitoryLevelup? habitory_levelup { get; private set; }

    public GoingAwayFriend? going_away_friend { get; private set; }

    /// <summary>Tap events gathered from all friend-appear events; the length of each tap list.</summary>
    public int tap_event_count { get; private set; }

    public int friend_appear_count => friend_appear.Count;

    public int challenge_complete_count => challenge_complete.Count;

    private void Add(string name, IDictionary<string, object?> entry)
    {
        // With no default case, an event of an unknown name is dropped without error.
        switch (name)
        {
            case EventFriendAppear:
                var appear = new FriendAppear(entry);
                friend_appear.Add(appear);
                // The friend's id is passed along because the tap lists are flat: two friends with
                // two taps each give four entries, so a tap index does not match an index in
                // friend_appear.
                GatherTapEvents(appear.friend_id, entry);
                break;
            case EventFriendDisappear:
                friend_disappear.Add(new FriendDisappear(entry));
                break;
            case EventFriendAppearFirst:
                friend_appear_first.Add(new FriendAppearFirst(entry));
                break;
            case EventFriendMotionExtendAppearFirst:
                friend_motion_extend_appear_first.Add(new FriendMotionExtendAppearFirst(entry));
                break;
            case EventAreaRestUnlimit:
                area_rest_unlimit = new AreaRestUnlimit(entry);
                break;
            case EventHabitoryLevelup:
                habitory_levelup = new HabitoryLevelup(entry);
                break;
            // Six event names share one list.
            case EventChallengeEventClear:
            case EventChallengeDailyClear:
            case EventChallengeFriendClear:
            case EventChallengeFriendTalkClear:
            case EventChallengeAreaClear:
            case EventChallengeRestoreClear:
                challenge_complete.Add(new ChallengeComplete(entry));
                break;
            case EventGoingAwayFriend:
                going_away_friend = new GoingAwayFriend(entry);
                break;
        }
    }

    private void GatherTapEvents(long friendId, IDictionary<string, object?> appear)
    {
        // A friend without the key simply has no taps; a value that is not a list, or an item that
        // is not an object, throws.
        if (!appear.TryGetValue(TapEventsKey, out var value))
            return;
        foreach (var item in AsList(value, TapEventsKey, Name))
        {
            var tap = AsObject(item, TapEventsKey, Name);
            // Stricter than the outer events: a tap without the "event" key throws here, while a
            // null name is still skipped.
            object? tapName = Required(tap, EventKey, Name);
            if (tapName is null)
                continue;
            if (tapName is not string text)
                throw MalformedAnswerException.WrongKind(Name, EventKey, tapName, "a text");
            switch (text)
            {
                case TapEventFriendTakeReward:
                    // Each tap adds one entry to both record lists. Taps "friend-take-exp" then
                    // "friend-levelup" give rewards [read, empty], level-ups [empty, read] and a
                    // count of 2.
                    tap_event_friend_take_reward.Add(new FriendTakeReward(friendId, tap));
                    tap_event_friend_levelup.Add(new FriendLevelup());
                    break;
                case TapEventFriendLevelup:
                    tap_event_friend_levelup.Add(new FriendLevelup(tap));
                    tap_event_friend_take_reward.Add(new FriendTakeReward());
                    break;
                default:
                    // Continues the foreach, so an unknown tap skips the name and the count below
                    // and the lists stay equal in length.
                    continue;
            }
            tap_event_name.Add(text);
            tap_event_count++;
        }
    }
}
