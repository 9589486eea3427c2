using System.Globalization;
using Engine.Platform;

namespace Veko.Service.API.Model;

/// <summary>Reports on rewarded videos: the event name of the server's answer and the report's fields.</summary>
public static class AdMovieReport
{
    /// <summary>The event under which the server returns a start report's id.</summary>
    public const string EventNameAdMovieReport = "ad-movie-report";

    /// <summary>
    /// What one video screen reports about one video, once when it starts and once when it ends; the
    /// screen sets the fields, this class turns them into request fields.
    /// </summary>
    public sealed class AdMovieReportParam
    {
        public enum AdMovieDistributer
        {
            RewardAdMovie = 1,
        }

        public enum PlaceCode
        {
            TavomanRed = 0,
            HabitorryChallenge = 1,
            Challenge = 2,
            AttractionPlay = 3,
            AttractionChallenge = 4,
        }

        public enum Status
        {
            Start = 0,
            Success = 1,
            Error = 2,
            NonPlayError = 3,
            NonReward = 4,
        }

        public enum Resume
        {
            Unknown = 0,
            Exists = 1,
            Nothing = 2,
        }

        /// <summary>The report id the server gave for the start report; sent with the result report.</summary>
        public long id;
        public AdMovieDistributer adMovieDistributer = AdMovieDistributer.RewardAdMovie;
        /// <summary>The ad network key the rewarded-video service reports for the video.</summary>
        public string adMovieNetworkNo = "0";
        public PlaceCode placeCode = PlaceCode.TavomanRed;
        public Status status = Status.Start;
        public string deviceOs = "Android";
        public string deviceType = SystemInfo.DeviceModel;
        /// <summary>Server unix seconds.</summary>
        public long movieStarted;
        public long movieEnded;
        public long adClosed;
        /// <summary>Whether the app went to the background during the video.</summary>
        public Resume resume = Resume.Nothing;
        public string message = "";

        public int ToAdMovieDistributerId() => (int)adMovieDistributer;

        public int ToAdMovieNetworkNo() =>
            int.TryParse(adMovieNetworkNo, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) ? number : 0;

        public string ToPlaceCode() => placeCode switch
        {
            PlaceCode.TavomanRed => "tavoman_red",
            PlaceCode.HabitorryChallenge => "habitorry_challenge",
            PlaceCode.Challenge => "challenge",
            PlaceCode.AttractionPlay => "attraction_play",
            PlaceCode.AttractionChallenge => "attraction_challenge",
            _ => "",
        };

        public string ToStatus() => status switch
        {
            Status.Start => "start",
            Status.Success => "success",
            Status.Error => "error",
            Status.NonPlayError => "non_play_error",
            Status.NonReward => "non_reward",
            _ => "",
        };

        // "unkknown" is the server's spelling.
        public string ToResume() => resume switch
        {
            Resume.Unknown => "unkknown",
            Resume.Exists => "exists",
            Resume.Nothing => "nothing",
            _ => "",
        };

        /// <summary>The fields of the start report.</summary>
        public Dictionary<string, object?> StartParam()
        {
            var fields = new Dictionary<string, object?>();
            AddCommon(fields);
            return fields;
        }

        /// <summary>The fields of the result report: the start report's id, then the same fields.</summary>
        public Dictionary<string, object?> ResultParam()
        {
            var fields = new Dictionary<string, object?> { ["id"] = id };
            AddCommon(fields);
            return fields;
        }

        private void AddCommon(Dictionary<string, object?> fields)
        {
            fields["ad_movie_distributer_id"] = ToAdMovieDistributerId();
            fields["ad_movie_network_no"] = ToAdMovieNetworkNo();
            fields["place_code"] = ToPlaceCode();
            fields["status"] = ToStatus();
            fields["device_os"] = deviceOs;
            fields["device_type"] = deviceType;
            fields["movie_started"] = movieStarted;
            fields["movie_ended"] = movieEnded;
            fields["ad_closed"] = adClosed;
            fields["resume"] = ToResume();
            fields["message"] = message;
        }
    }
}
