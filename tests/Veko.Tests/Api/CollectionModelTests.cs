/*
 * Checks models that read a server record (presents, printer results, the take-over password) and
 * one that works the other way, turning a video report's properties into the fields to send. The
 * reading models are built from small JSON literals or dictionaries, and their failures go through
 * MalformedAssert with the model and key expected in the error. Password expiry depends on the
 * current time, so that test creates a ModelWorld and moves its clock by hand.
 */
using Veko.Service.API.Model;
using Veko.Tests.Models;
using static Veko.Service.API.Model.AdMovieReport.AdMovieReportParam;
using static Veko.Tests.Models.ModelWorld;

namespace Veko.Tests.Api;

/// <summary>Printer, present, take-over and video-report models.</summary>
public sealed class CollectionModelTests
{
    /// <summary>
    /// Holds the two keys a present cannot do without, as a fragment without braces, so that each
    /// test adds only the reward keys it is about.
    /// </summary>
    private const string Created = "\"id\":7,\"created\":1700000000";

    /// <summary>
    /// Where two reward keys are present, coin wins over pkpk and iron over the toy, and the losing
    /// key leaves no trace: toy_id stays 0 in the iron row. A toy present puts its value in toy_id
    /// and leaves the amount at 0. Without any reward key the present reads as 0 coins.
    /// </summary>
    [Theory]
    [InlineData("\"take_coin\":100,\"take_pkpk\":5", UserPresent.Type.Coin, 100, 0, "ハビトコイン", "こ")]
    [InlineData("\"take_toy_id\":5", UserPresent.Type.Toy, 0, 5, "あそびどうぐ", "")]
    [InlineData("", UserPresent.Type.Coin, 0, 0, "ハビトコイン", "こ")]
    [InlineData("\"take_attraction_ticket\":2", UserPresent.Type.AttractionTicket, 2, 0, "アトラクションチケット", "枚")]
    [InlineData("\"take_iron\":3,\"take_toy_id\":9", UserPresent.Type.Iron, 3, 0, "でこぼこな鉄", "こ")]
    public void A_present_takes_its_kind_from_the_first_reward_key(string rewards, UserPresent.Type type, long amount, long toy, string name, string unit)
    {
        // The comma is added only when there are reward keys; with an empty string it would leave
        // a trailing comma and spoil the JSON.
        var present = new UserPresent(Json("{" + Created + (rewards.Length > 0 ? "," + rewards : "") + "}"));
        Assert.Equal((type, amount, toy), (present.type, present.amount, present.toy_id));
        Assert.Equal(name, present.GetTypeName());
        Assert.Equal(unit, present.GetUnit());
        Assert.Equal(7, present.id);
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000).LocalDateTime, present.created);
        // An absent comment stays null here, unlike the history record, which reads it as empty
        // text.
        Assert.Null(present.comment);
    }

    /// <summary>
    /// Wood has index 0 and gum 3; kinds that are not materials give -1, so a caller has to test
    /// for that before using the result as an index.
    /// </summary>
    [Theory]
    [InlineData("take_gum", 3)]
    [InlineData("take_wood", 0)]
    [InlineData("take_coin", -1)]
    [InlineData("take_toy_id", -1)]
    [InlineData("take_attraction_ticket", -1)]
    public void Material_presents_give_their_material_index(string key, int index) =>
        Assert.Equal(index, new UserPresent(Json("{" + Created + ",\"" + key + "\":1}")).GetMaterialIndex());

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    public void Present_amounts_group_thousands(long amount, string text) =>
        Assert.Equal(text, new UserPresent(Json("{" + Created + ",\"take_coin\":" + amount + "}")).GetAmountDisplay());

    /// <summary>
    /// A reward key may be absent, but once present it has to be a number: "5" as text fails even
    /// though it could be parsed.
    /// </summary>
    [Theory]
    [InlineData("""{"created":1}""", "id")]
    [InlineData("""{"id":1}""", "created")]
    [InlineData("""{"id":1,"created":1,"take_pkpk":"5"}""", "take_pkpk")]
    public void A_present_fails_on_a_missing_required_key_or_a_mistyped_reward(string json, string key) =>
        MalformedAssert.Fails(() => new UserPresent(Json(json)), nameof(UserPresent), key);

    [Fact]
    public void Printer_results_read_their_counts()
    {
        var result = new GachaResult(Json("""{"toy_id":3,"before_toy_count":0,"after_toy_count":1}"""));
        Assert.Equal((3L, 0L, 1L), (result.toy_id, result.before_toy_count, result.after_toy_count));
        Assert.Equal(8, new GachaCurrent(Json("""{"id":8}""")).id);
        // A missing count fails the result and is not read as 0, which is itself a valid count, as
        // before_toy_count shows above.
        MalformedAssert.Fails(() => new GachaResult(Json("""{"toy_id":3,"before_toy_count":0}""")), nameof(GachaResult), "after_toy_count");
    }

    [Theory]
    [InlineData(7, "7")]
    [InlineData(123456, "123456")]
    [InlineData(-5, "-5")]
    public void The_take_over_password_is_its_plain_decimal_text_and_never_in_the_text_form(long password, string text)
    {
        // The password arrives as a number and is shown as plain digits, without grouping.
        var info = new DeviceChangeInfo(new Dictionary<string, object?> { ["device_change_pw"] = password, ["device_change_expire"] = 1_700_000_000L });
        Assert.Equal(text, info.password);
        Assert.Equal(1_700_000_000L, info.unixTimeExpired);
        // The expiry is cut out of the text form first. Its digits 1700000000 contain a 7, so the
        // row with password 7 would otherwise fail although the password is not shown.
        Assert.DoesNotContain(text, info.ToString().Replace("1700000000", ""));
    }

    [Fact]
    public void The_take_over_password_expires_after_its_second()
    {
        // The world supplies the clock that IsExpired reads, so it has to exist before the first
        // check. The expiry is set to the clock's starting second: at that second the password
        // still holds, one second later it has expired, and IsPasswordReset changes with it.
        using var world = new ModelWorld();
        var info = new DeviceChangeInfo(new Dictionary<string, object?> { ["device_change_pw"] = 1L, ["device_change_expire"] = Start });
        Assert.False(info.IsExpired());
        Assert.False(info.IsPasswordReset());
        world.Advance(1);
        Assert.True(info.IsExpired());
        Assert.True(info.IsPasswordReset());
        MalformedAssert.Fails(() => new DeviceChangeInfo(Json("""{"device_change_pw":"1234","device_change_expire":1}""")), nameof(DeviceChangeInfo), "device_change_pw");
    }

    [Fact]
    public void A_video_report_param_starts_with_its_initial_values_and_sends_them_in_order()
    {
        // The key order is part of the check, because the sequences are compared element by
        // element. The start report has no id; the result report puts it in front of the other
        // fields.
        var param = new AdMovieReport.AdMovieReportParam();
        Assert.Equal(
            ["ad_movie_distributer_id", "ad_movie_network_no", "place_code", "status", "device_os", "device_type",
             "movie_started", "movie_ended", "ad_closed", "resume", "message"],
            param.StartParam().Keys);
        var start = param.StartParam();
        Assert.Equal(1, start["ad_movie_distributer_id"]);
        Assert.Equal(0, start["ad_movie_network_no"]);
        Assert.Equal("tavoman_red", start["place_code"]);
        Assert.Equal("start", start["status"]);
        Assert.Equal("Android", start["device_os"]);
        Assert.Equal("nothing", start["resume"]);
        Assert.Equal("", start["message"]);

        // The values set here differ from the initial ones, so the result shows that the
        // properties are read when ResultParam is called and not fixed at construction.
        param.id = 44;
        param.status = Status.NonPlayError;
        param.resume = Resume.Unknown;
        param.placeCode = PlaceCode.AttractionChallenge;
        var result = param.ResultParam();
        Assert.Equal("id", result.Keys.First());
        Assert.Equal(44L, result["id"]);
        Assert.Equal(("non_play_error", "unkknown", "attraction_challenge"), (result["status"], result["resume"], result["place_code"]));
        // Two calls give two dictionaries, so adding to one report's fields leaves the next report
        // alone.
        Assert.NotSame(result, param.ResultParam());
    }

    /// <summary>
    /// The last row is a valid number but too large for an int, and it falls back to 0 just as
    /// letters and empty text do.
    /// </summary>
    [Theory]
    [InlineData("15", 15)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999", 0)]
    public void The_network_number_is_sent_as_a_number_or_0(string text, int number) =>
        Assert.Equal(number, new AdMovieReport.AdMovieReportParam { adMovieNetworkNo = text }.ToAdMovieNetworkNo());

    [Fact]
    public void Enumeration_values_outside_their_tables_are_sent_as_empty_text()
    {
        // C# does not range-check a cast to an enum, so 9 is a possible value that the lookups
        // have to survive; they give empty text instead of throwing.
        var param = new AdMovieReport.AdMovieReportParam { placeCode = (PlaceCode)9, status = (Status)9, resume = (Resume)9 };
        Assert.Equal(("", "", ""), (param.ToPlaceCode(), param.ToStatus(), param.ToResume()));
    }
}
