using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// "api/ad_movie_report" records a rewarded-video play: the start report gets an id (in "events.start"),
/// the result report with that id fixes its status. Challenge bonus claims use up ended "success" plays;
/// an ended "success" play for an attraction play earns one start paid by video. A success counts only once
/// the clip could have been watched: <see cref="ServerRules.AdMovieSeconds"/> after its start report.
/// </summary>
public sealed class AdMovieReportEndpoints(ServerContext server) : IEndpointGroup
{
    public const string ReportEvent = "ad-movie-report";
    public const int KeptReports = 20;
    public const string AttractionPlace = "attraction_play";
    public const string TavomanRedPlace = "tavoman_red";
    public const string TooSoonText = "どうがを さいごまで 見てから もう一度 お試しください。";

    private static readonly HashSet<string> Statuses = ["start", "success", "error", "non_play_error", "non_reward"];

    public void Register(EndpointTable table) => table.Post("api/ad_movie_report", Report);

    /// <summary>Uses up the oldest ended "success" play at one of <paramref name="places"/> not used yet; false when there is none.</summary>
    public static bool UseSuccess(PlayerChallenges c, IReadOnlyCollection<string> places)
    {
        var play = c.AdReports.FirstOrDefault(r => r.Ended && !r.Used && r.Status == "success" && places.Contains(r.PlaceCode));
        if (play is null) return false;
        play.Used = true;
        return true;
    }

    private ApiResult Report(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        string status = request.RequireText("status");
        string place = request.RequireText("place_code");
        if (!Statuses.Contains(status)) throw RequestRejectedException.BadField("status");
        long id = request.Body["id"] is null ? 0 : request.RequireLong("id");
        long given = 0;
        player = server.Players.Update(player.PlayerId, p =>
        {
            var reports = p.Challenges.AdReports;
            if (id == 0)
            {
                given = ++p.Challenges.LastAdReportId;
                reports.Add(new PlayerAdReport { Id = given, PlaceCode = place, Status = status, StartedAtMs = request.Now.ToUnixTimeMilliseconds() });
                if (reports.Count > KeptReports) reports.RemoveRange(0, reports.Count - KeptReports);
                return;
            }
            var report = reports.FirstOrDefault(r => r.Id == id && !r.Ended)
                ?? throw RequestRejectedException.BadField("id");
            // The place is the one the play started at; a result cannot move it.
            if (report.PlaceCode != place) throw RequestRejectedException.BadField("place_code");
            double played = (request.Now.ToUnixTimeMilliseconds() - report.StartedAtMs) / 1000.0;
            if (status == "success" && played < server.Rules.AdMovieSeconds)
                throw new RuleRefusedException(p.PlayerId, TooSoonText,
                    $"video success {played:0.###} s after its start, sooner than a play takes ({server.Rules.AdMovieSeconds} s)");
            report.Status = status;
            report.Ended = true;
            // A video watched to the end for an attraction play pays one start, no more often than the cooldown.
            bool cooled = request.UnixNow - p.LastAttractionTicketAdUsed >= server.Rules.AttractionAdSleepMinute * 60;
            if (status == "success" && place == AttractionPlace && cooled)
            {
                p.AttractionAdRewards++;
                p.LastAttractionTicketAdUsed = request.UnixNow;
            }
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        if (given > 0)
            envelope.Events.Add(new JsonObject { ["event"] = ReportEvent, ["id"] = given });
        return ApiResult.Ok(envelope);
    }
}
