/*
 * Resolves a completed challenge's id against the master table that its event name selects. The
 * constructor reads the id, then dispatches to one table-specific method, which sets type, looks
 * for the row and hands its text and rewards to Copy. If no row matches, that method sends a
 * client report and leaves text and rewards at their initial values instead of throwing. A null or
 * unrecognised event name reaches none of these methods, so type stays FriendAppear and nothing is
 * reported.
 */
using Master;
using Veko.Service.API.Model.ChallengeCommon;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>
/// A completed challenge: the event names its id and kind, and the text and rewards come from the
/// challenge's row of the matching master table.
/// </summary>
public sealed class ChallengeComplete : FriendAppearEventBase
{
    public const string PaidPkpkReportTitle = "チャレンジデータ設定エラー";
    public const string PaidPkpkReportMessage = "ChallengeComplete : ピカピカ（有償）が指定されている可能性があります。";
    public const string UnknownIdReportTitle = "ChallengeComplete";
    public const string UnknownRestoreIdMessage = "達成した復旧チャレンジIDが不正です";
    public const string UnknownIdMessage = "達成したチャレンジIDがマスターデータにありません：";

    private const string Name = nameof(ChallengeComplete);

    public ChallengeComplete(IDictionary<string, object?> dict) : base(FriendAppearEventType.FriendAppear)
    {
        // Must be read before the dispatch below, because the table-specific methods search by
        // this id and put it in their reports.
        id = Long(dict, "id", Name);
        object? eventValue = Required(dict, "event", Name);
        // A null event is tolerated and leaves just the id set, whereas a value of another kind,
        // such as a number, throws.
        if (eventValue is null)
            return;
        if (eventValue is not string eventName)
            throw MalformedAnswerException.WrongKind(Name, "event", eventValue, "a text");
        switch (eventName)
        {
            case TavomanCastResult.EventChallengeEventClear: CopyEvent(); break;
            case TavomanCastResult.EventChallengeDailyClear: CopyDaily(); break;
            case TavomanCastResult.EventChallengeFriendClear: CopyFriend(); break;
            case TavomanCastResult.EventChallengeFriendTalkClear: CopyFriendTalk(); break;
            case TavomanCastResult.EventChallengeAreaClear: CopyArea(); break;
            case TavomanCastResult.EventChallengeRestoreClear: CopyRestore(); break;
            case ChallengesCommon.EventNameChallengeClear: CopyGeneral(); break;
        }
    }

    /// <summary>The challenge's id in its master table: the id the reward request names.</summary>
    public long id { get; private set; }

    public string text { get; private set; } = "";
    public long takeCoin { get; private set; }

    /// <summary>Free pkpk reward.</summary>
    public long takePkpk { get; private set; }

    public long takeToyId { get; private set; }
    public long takeToyCount { get; private set; }
    public long takeFriendTalkId { get; private set; }

    /// <summary>Five amounts: wood, cloth, stone, gum, iron.</summary>
    public long[] takeMaterial { get; private set; } = new long[5];

    public long takeAttractionCoin { get; private set; }
    public long takeAttractionTicket { get; private set; }

    private void CopyEvent()
    {
        // Assigned before the lookup, as in the other table searches: the early return for a
        // missing row would otherwise leave the type at FriendAppear.
        type = FriendAppearEventType.ChallengeEventClear;
        var row = ChallengeEvent.List.FirstOrDefault(r => r.id == id);
        if (row is null)
        {
            ReportUnknown(TavomanCastResult.EventChallengeEventClear);
            return;
        }
        // The two amounts are added: 0 and 1 give 1 and send the report, 0 and 0 send none. The
        // report does not stop the copy; the row's rewards are still taken.
        if (row.take_pkpk + row.take_pkpk_paid >= 1)
            GameContext.SendClientReport(PlayerId, PaidPkpkReportTitle, PaidPkpkReportMessage);
        Copy(row.comment, row.Rewards);
    }

    private void CopyDaily()
    {
        type = FriendAppearEventType.ChallengeDailyClear;
        var row = Master.ChallengeDaily.List.FirstOrDefault(r => r.id == id);
        if (row is null)
        {
            ReportUnknown(TavomanCastResult.EventChallengeDailyClear);
            return;
        }
        Copy(row.comment, row.Rewards);
    }

    private void CopyFriend()
    {
        type = FriendAppearEventType.ChallengeFriendClear;
        var row = ChallengeFriend.List.FirstOrDefault(r => r.id == id);
        if (row is null)
        {
            ReportUnknown(TavomanCastResult.EventChallengeFriendClear);
            return;
        }
        Copy(row.comment, row.Rewards);
    }

    private void CopyArea()
    {
        type = FriendAppearEventType.ChallengeAreaClear;
        var row = ChallengeArea.List.FirstOrDefault(r => r.id == id);
        if (row is null)
        {
            ReportUnknown(TavomanCastResult.EventChallengeAreaClear);
            return;
        }
        Copy(row.comment, row.Rewards);
    }

    private void CopyFriendTalk()
    {
        type = FriendAppearEventType.ChallengeFriendTalkClear;
        // The event's id is matched with friend_talk_id here, not with the row's id as in the
        // other searches, and the text comes from hint instead of comment.
        var row = ChallengeFriendTalk.PublishedList.FirstOrDefault(r => r.friend_talk_id == id);
        if (row is null)
        {
            ReportUnknown(TavomanCastResult.EventChallengeFriendTalkClear);
            return;
        }
        Copy(row.hint, row.Rewards);
    }

    private void CopyRestore()
    {
        type = FriendAppearEventType.ChallengeRestoreClear;
        var row = GenerationLocks.PublishedList.FirstOrDefault(r => r.id == id);
        if (row is null)
        {
            // Sends its own fixed message, without the event name and id that ReportUnknown adds
            // for the other kinds.
            GameContext.SendClientReport(PlayerId, UnknownIdReportTitle, UnknownRestoreIdMessage);
            return;
        }
        Copy(row.challenge_comment, row.Rewards);
    }

    private void CopyGeneral()
    {
        // The constructor already looks the row up and leaves its id at 0 when there is none.
        // MasterData is asked again below to detect that case before this object's id is
        // overwritten.
        var clear = new ChallengeClear(id);
        type = FriendAppearEventType.ChallengeCommon;
        if (clear.MasterData() is null)
        {
            // Keep the event's id: a reward request for challenge 0 would name a challenge that does not exist.
            ModelLog.Warn("AChallengeCommon: Not MasterData: id: " + id);
            ReportUnknown(ChallengesCommon.EventNameChallengeClear);
            return;
        }
        id = clear.id;
        Copy(clear.text, clear.rewards);
    }

    /// <summary>
    /// Runs only once a row has been found. Until then text is empty and takeMaterial holds five
    /// zeros, so a completion without a row still has an array to index.
    /// </summary>
    private void Copy(string rowText, ChallengeRewards r)
    {
        text = rowText;
        (takeCoin, takePkpk, takeToyId, takeToyCount, takeFriendTalkId) = (r.Coin, r.Pkpk, r.ToyId, r.ToyCount, r.FriendTalkId);
        takeMaterial = r.Materials();
        (takeAttractionCoin, takeAttractionTicket) = (r.AttractionCoin, r.AttractionTicket);
    }

    // A completion whose row is missing keeps its kind and the event's id, with no text and no rewards.
    private void ReportUnknown(string eventName) =>
        GameContext.SendClientReport(PlayerId, UnknownIdReportTitle, UnknownIdMessage + eventName + " id: " + id);

    /// <summary>
    /// Looked up again for each report; with no current user it gives 0, so the report is still
    /// sent.
    /// </summary>
    private static long PlayerId => PlayerStateSource.User()?.playerid ?? 0;
}
