using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Attraction;

/// <summary>
/// "api/ad_movie_report": a rewarded video's start report opens a report id; its result report closes it.
/// A closed report of a video watched to the end for an attraction play earns one start paid by video,
/// once per report and no more often than the video cooldown allows.
/// </summary>
public sealed class AdMovieReportEndpoints(ServerContext server) : IEndpointGroup
{
    public const string EventName = "ad-movie-report";
    public const string AttractionPlace = "attraction_play";
    public const int KeptReports = 8;

    public void Register(EndpointTable table) => table.Post("api/ad_movie_report", Report);

    private ApiResult Report(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        string place = request.RequireText("place_code");
        string status = request.RequireText("status");
        long reportId = request.Body["id"] is null ? 0 : request.RequireLong("id");
        long opened = 0;
        player = server.Players.Update(player.PlayerId, p =>
        {
            if (reportId == 0)
            {
                opened = ++p.LastAdReportId;
                p.OpenAdReports[opened] = place;
                // Videos closed without a result report must not pile up.
                if (p.OpenAdReports.Count > KeptReports) p.OpenAdReports.Remove(p.OpenAdReports.Keys.Min());
                return;
            }
            // A result closes its report whatever it says; only a watched attraction video pays.
            if (!p.OpenAdReports.Remove(reportId, out var openedPlace)) return;
            bool cooled = request.UnixNow - p.LastAttractionTicketAdUsed >= server.Rules.AttractionAdSleepMinute * 60;
            if (status == "success" && openedPlace == AttractionPlace && place == AttractionPlace && cooled)
            {
                p.AttractionAdRewards++;
                p.LastAttractionTicketAdUsed = request.UnixNow;
            }
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        if (opened != 0) envelope.Events.Add(new JsonObject { ["event"] = EventName, ["id"] = opened });
        return ApiResult.Ok(envelope);
    }
}
