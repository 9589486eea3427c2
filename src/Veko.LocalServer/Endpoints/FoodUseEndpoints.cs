using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.Arrivals;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// "api/food_use": a bun given to the guide robots. The blue bun is free once its rest time has passed;
/// while the first-run tutorial is unfinished it is handed out whenever asked for, and while its first friend is still to come it
/// schedules no arrival (that friend is its arrival); the red bun is paid from the stored pkpk balance, or by a watched video that
/// <see cref="AdMovieReportEndpoints"/> recorded for this player at the red bun's place. A bun starts its
/// effect window and puts the times friends are due to come into the player's schedule.
/// </summary>
public sealed class FoodUseEndpoints(ServerContext server) : IEndpointGroup
{
    public const string BlueBun = "tavoman_blue", RedBun = "tavoman_red";
    public const string PkpkComment = "特製タボまんじゅう";
    public const string RestingText = "まだタボまんじゅうをあげられません。", ShortOfPkpkText = "ピカピカが足りません。", NoVideoText = "動画の視聴を確認できませんでした。";

    /// <summary>How far ahead the tutorial's bun puts its one friend (it comes sooner, when the tutorial asks).</summary>
    public const long TutorialArrivalSeconds = 120;

    private static readonly string[] RedPlaces = [AdMovieReportEndpoints.TavomanRedPlace];

    public void Register(EndpointTable table) => table.Post("api/food_use", FoodUse);

    private ApiResult FoodUse(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId) throw RequestRejectedException.BadField("playerid");
        string food = request.RequireText("food_type");
        string? settlement = request.OptionalText("settlement_type");
        long now = request.UnixNow;
        var rules = server.Rules;
        player = server.Players.Update(player.PlayerId, p =>
        {
            switch (food, settlement)
            {
                case (BlueBun, null):
                    // A tutorial rerun after a restart asks for its free bun again and cannot go on without it.
                    if (now - p.LastTavomanBlueUsedThisArea <= rules.TavomanBlueSleepMinute * 60 && !QuickAppear.TutorialUnfinished(p))
                        throw Refused(p, RestingText, "the blue bun is still resting");
                    p.LastTavomanBlueUsed = p.LastTavomanBlueUsedThisArea = now;
                    // The tutorial's bun brings only the tutorial's own friend, asked for at the tutorial's pace and
                    // settling this one time: the radar counts down to it at once instead of asking for a bun again,
                    // and no time of an earlier run is left to count on past its moment.
                    if (QuickAppear.TutorialOpen(p)) p.ArrivalSchedule = [now + TutorialArrivalSeconds];
                    else Schedule(p, now, rules.TavomanBlueActiveMinute, rules.FirstArrivalSeconds, rules.ArrivalEverySeconds);
                    break;
                case (RedBun, "pkpk"):
                    if (rules.TavomanRedSleepMinute > 0 && now - p.LastTavomanRedPkpkUsedThisArea <= rules.TavomanRedSleepMinute * 60)
                        throw Refused(p, RestingText, "the red bun is still resting");
                    Pay(p, rules.TavomanRedPkpk, now);
                    p.LastTavomanRedUsed = p.LastTavomanRedPkpkUsed = p.LastTavomanRedPkpkUsedThisArea = now;
                    Schedule(p, now, rules.TavomanRedActiveMinute, rules.FirstArrivalSeconds, Math.Max(1, rules.ArrivalEverySeconds / 2));
                    break;
                case (RedBun, "ad"):
                    if (now - p.LastTavomanRedAdUsed <= rules.TavomanRedAdSleepMinute * 60)
                        throw Refused(p, RestingText, "the video bun is still resting");
                    if (!AdMovieReportEndpoints.UseSuccess(p.Challenges, RedPlaces))
                        throw Refused(p, NoVideoText, "no watched video is waiting for a bun");
                    p.LastTavomanRedUsed = p.LastTavomanRedAdUsed = p.LastTavomanRedAdUsedThisArea = now;
                    Schedule(p, now, rules.TavomanRedActiveMinute, rules.FirstArrivalSeconds, Math.Max(1, rules.ArrivalEverySeconds / 2));
                    break;
                case (BlueBun, _):
                    throw RequestRejectedException.BadField("settlement_type");
                case (RedBun, _):
                    throw RequestRejectedException.BadField("settlement_type");
                default:
                    throw RequestRejectedException.BadField("food_type");
            }
            new FriendArrivals(server).Retime(p, p.LastAccessedAreaId, now);
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = now;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_friend_appear_schedules"] = FriendArrivals.ScheduleView(player);
        return ApiResult.Ok(envelope);
    }

    private static RuleRefusedException Refused(PlayerRecord p, string text, string reason) => new(p.PlayerId, text, reason);

    // Free pkpk is spent before paid.
    private static void Pay(PlayerRecord p, long price, long now)
    {
        if (p.PkpkFree + p.PkpkPaid < price) throw Refused(p, ShortOfPkpkText, "not enough pkpk for the red bun");
        long fromFree = Math.Min(p.PkpkFree, price);
        p.PkpkFree -= fromFree;
        p.PkpkPaid -= price - fromFree;
        p.History ??= new();
        p.History.Add(new HoldingChange { Created = now, Comment = PkpkComment, PkpkFree = -fromFree, PkpkPaid = -(price - fromFree) });
    }

    /// <summary>Friends are due from the first arrival on, at the given spacing, while the window lasts.</summary>
    private static void Schedule(PlayerRecord p, long now, long activeMinutes, long first, long every)
    {
        var schedule = p.ArrivalSchedule ??= new();
        long end = now + activeMinutes * 60;
        for (long at = now + Math.Max(1, first); at < end; at += Math.Max(1, every))
            if (!schedule.Contains(at)) schedule.Add(at);
        schedule.Sort();
    }
}
