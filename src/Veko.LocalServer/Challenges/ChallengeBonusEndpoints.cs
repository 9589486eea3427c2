/*
 * Serves the three routes that pay a challenge's reward a second time for a watched video.
 * Register binds each route to Claim with a Kind and the request field that carries the id, and
 * Kind then selects the table, the player's sets and the clear kind. Claim does its checks and the
 * payment inside one Players.Update callback, then builds the reply from the updated player.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Challenges;

/// <summary>
/// The rewarded-video bonus of challenges. A claim pays the challenge's reward once more, only for a
/// cleared challenge that offers the bonus and not yet paid, and only by using up one ended "success"
/// play of a challenge place (recorded by <see cref="Endpoints.AdMovieReportEndpoints"/>).
/// </summary>
public sealed class ChallengeBonusEndpoints(ServerContext server) : IEndpointGroup
{
    private static readonly HashSet<string> ChallengePlaces = ["habitorry_challenge", "challenge", "attraction_challenge"];

    private enum Kind { Event, Daily, Common }

    public void Register(EndpointTable table)
    {
        table.Post("api/challenge_event_reward_complete", r => Claim(r, Kind.Event, "challenge_event_id"));
        table.Post("api/challenge_daily_reward_complete", r => Claim(r, Kind.Daily, "challenge_daily_id"));
        table.Post("api/challenge_reward_complete", r => Claim(r, Kind.Common, "challenge_id"));
    }

    private ApiResult Claim(ApiRequest request, Kind kind, string idKey)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long id = request.RequireLong(idKey);
        var row = server.Challenges.PublishedRow(Table(kind), id, request.Now) ?? throw RequestRejectedException.BadField(idKey);
        bool toyPaid = false;
        // Daily challenges offer the bonus regardless of their row. The other kinds need "reward"
        // to be a JSON true; a missing, null or numeric value counts as not offered.
        bool offered = kind == Kind.Daily || row["reward"] is JsonValue v && v.TryGetValue(out bool b) && b;
        var updated = server.Players.Update(player.PlayerId, p =>
        {
            var c = p.Challenges;
            // Runs before the sets are picked below, so that the checks see the challenge state as
            // of this request's time.
            ChallengeTracker.StartToday(c, request.Now);
            var (cleared, rewarded) = kind switch
            {
                Kind.Event => (c.EventCleared, c.EventRewarded),
                Kind.Daily => (c.DailyCleared, c.DailyRewarded),
                _ => (c.CommonCleared, c.CommonRewarded),
            };
            // Comes before UseSuccess so that a claim refused here does not use up a watched play.
            if (!offered || !cleared.Contains(id) || rewarded.Contains(id))
                throw new RuleRefusedException(p.PlayerId, NoBonusText, "no video bonus is open for this challenge");
            if (!Endpoints.AdMovieReportEndpoints.UseSuccess(c, ChallengePlaces))
                throw new RuleRefusedException(p.PlayerId, Endpoints.FoodUseEndpoints.NoVideoText, "no watched video is waiting for a bonus");
            rewarded.Add(id);
            var change = new HoldingChange { Created = request.UnixNow, Comment = BonusComment };
            // When RewardOf finds nothing, toyPaid stays false. PayTo gets the change before it is
            // recorded.
            toyPaid = server.Challenges.RewardOf(ClearKind(kind), id, request.Now)?.PayTo(p, server.Holdings, change) ?? false;
            Holdings.Record(p, change);
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(updated);
        ChallengeTracker.AddViews(envelope.Datas, updated.Challenges, request.Now);
        envelope.Datas["user_friend_talks"] = PlayerViews.FriendTalks(updated);
        // The toy list is sent only when this claim paid a toy.
        if (toyPaid) envelope.Datas["user_toys"] = PlayerViews.Toys(updated);
        return ApiResult.Ok(envelope);
    }

    public const string BonusComment = "チャレンジの動画ボーナス";
    public const string NoBonusText = "このチャレンジのボーナスはもう受け取れません。";

    /// <summary>
    /// Maps to the kind names RewardOf expects, with Common as the default arm.
    /// </summary>
    private static string ClearKind(Kind kind) => kind switch
    {
        Kind.Event => ChallengeTracker.EventClear,
        Kind.Daily => ChallengeTracker.DailyClear,
        _ => ChallengeTracker.CommonClear,
    };

    private static string Table(Kind kind) => kind switch
    {
        Kind.Event => "challenge_events",
        Kind.Daily => "challenge_dailys",
        _ => "challenges",
    };

}
