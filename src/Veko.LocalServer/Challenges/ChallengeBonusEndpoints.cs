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
        bool offered = kind == Kind.Daily || row["reward"] is JsonValue v && v.TryGetValue(out bool b) && b;
        var updated = server.Players.Update(player.PlayerId, p =>
        {
            var c = p.Challenges;
            ChallengeTracker.StartToday(c, request.Now);
            var (cleared, rewarded) = kind switch
            {
                Kind.Event => (c.EventCleared, c.EventRewarded),
                Kind.Daily => (c.DailyCleared, c.DailyRewarded),
                _ => (c.CommonCleared, c.CommonRewarded),
            };
            if (!offered || !cleared.Contains(id) || rewarded.Contains(id))
                throw new RequestRejectedException(409, "no video bonus is open for this challenge");
            if (!Endpoints.AdMovieReportEndpoints.UseSuccess(c, ChallengePlaces))
                throw new RequestRejectedException(409, "no watched video is waiting for a bonus");
            rewarded.Add(id);
            Grant(p, row);
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(updated);
        ChallengeTracker.AddViews(envelope.Datas, updated.Challenges, request.Now);
        return ApiResult.Ok(envelope);
    }

    private static string Table(Kind kind) => kind switch
    {
        Kind.Event => "challenge_events",
        Kind.Daily => "challenge_dailys",
        _ => "challenges",
    };

    private static void Grant(PlayerRecord p, JsonObject row)
    {
        p.Coin += Amount(row, "take_coin");
        p.PkpkFree += Amount(row, "take_pkpk");
        string[] materials = ["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"];
        for (int i = 0; i < materials.Length; i++) p.Materials[i] += Amount(row, materials[i]);
        p.AttractionCoin += Amount(row, "take_attraction_coin");
        p.AttractionTicket += Amount(row, "take_attraction_ticket");
    }

    private static long Amount(JsonObject row, string key) => Math.Max(0, ChallengeTracker.Long(row, key));
}
