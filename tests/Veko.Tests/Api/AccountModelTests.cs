/*
 * Builds the history, ranking and challenge records from parsed JSON and compares their typed
 * fields with hand-worked values. Json from ModelWorld turns a literal into the dictionary a
 * constructor reads; the failing cases hand the construction to MalformedAssert as a lambda, with
 * the model name and key the error has to report. The history record tolerates absent keys, while
 * the ranking and challenge records need each key tested here, so the two groups have separate
 * failure tables.
 */
using Veko.Service.API.Model;
using Veko.Tests.Models;
using static Veko.Tests.Models.ModelWorld;

namespace Veko.Tests.Api;

/// <summary>History, ranking and challenge-state records.</summary>
public sealed class AccountModelTests
{
    /// <summary>
    /// Inventory id 2 feeds pkpk_free and id 3 feeds pkpk_paid: the first row has 5 under the
    /// single key and 8 under id 2, and reads 8. An override of 0 or a negative amount counts too.
    /// In the last row the ids are a word, a number beyond 32 bits and empty text; their entries
    /// are passed over before the values matter, so "x" and "y" cause no failure and the single
    /// key's 5 stays.
    /// </summary>
    [Theory]
    [InlineData("""{"pkpk_free":5,"inventorys":{"2":8}}""", 8, 0)]
    [InlineData("""{"pkpk_paid":1,"inventorys":{"3":-4,"2":0}}""", 0, -4)]
    [InlineData("""{"pkpk_free":5,"inventorys":{"wood":"x","99999999999":"y","":1}}""", 5, 0)]
    public void Inventory_amounts_override_the_single_keys_and_unreadable_ids_are_skipped(string json, long free, long paid)
    {
        var row = new UserInventoryHistory(Json(json));
        Assert.Equal(free, row.pkpk_free);
        Assert.Equal(paid, row.pkpk_paid);
    }

    [Fact]
    public void Inventory_ids_map_onto_materials_and_coins_keep_their_own_key()
    {
        // Ids 5 to 9 fill wood, cloth, stone, gum and iron, so wood reads 50 and not the 1 under
        // its own key. Id 4 does not replace coin, which stays 12, and id 10 does not reach
        // toy_id.
        var row = new UserInventoryHistory(Json("""{"coin":12,"wood":1,"inventorys":{"4":99,"5":50,"6":60,"7":70,"8":80,"9":90,"10":3}}"""));
        Assert.Equal(12, row.coin);
        Assert.Equal([50L, 60, 70, 80, 90], [row.wood, row.cloth, row.stone, row.gum, row.iron]);
        Assert.Equal(0, row.toy_id);
    }

    [Fact]
    public void A_history_row_without_keys_reads_defaults_and_times_convert_from_unix_seconds()
    {
        // Absent keys are no error for this record, whereas a key that is present with the wrong
        // kind of value fails it.
        var empty = new UserInventoryHistory(Json("{}"));
        Assert.Equal(default, empty.created);
        Assert.Equal(default, empty.updated);
        Assert.Equal("", empty.comment);
        Assert.Equal(0, empty.total_toy_count);

        var dated = new UserInventoryHistory(Json("""{"created":1700000000,"comment":"ok","gacha_name":"g"}"""));
        // The expected time is converted to local time as well, so the check holds in whatever
        // time zone the tests run.
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000).LocalDateTime, dated.created);
        Assert.Equal("ok", dated.comment);
        Assert.Equal("g", dated.gacha_name);
    }

    /// <summary>
    /// An explicit null counts as a wrong kind, not as an absent key. Under a readable inventory id
    /// a text amount fails too, and the reported key is then the path "inventorys.2".
    /// </summary>
    [Theory]
    [InlineData("""{"coin":"5"}""", "coin")]
    [InlineData("""{"total_wood":null}""", "total_wood")]
    [InlineData("""{"comment":3}""", "comment")]
    [InlineData("""{"created":"today"}""", "created")]
    [InlineData("""{"inventorys":[1]}""", "inventorys")]
    [InlineData("""{"inventorys":{"2":"8"}}""", "inventorys.2")]
    public void A_present_history_key_of_another_kind_fails_the_row(string json, string key) =>
        MalformedAssert.Fails(() => new UserInventoryHistory(Json(json)), nameof(UserInventoryHistory), key);

    [Theory]
    [InlineData(30, "+30")]
    [InlineData(-30, "-30")]
    [InlineData(0, "0")]
    [InlineData(1200, "+1200")]
    public void Premium_changes_show_their_sign_without_grouping(long amount, string text)
    {
        // The same amount goes into both keys, so one row checks both sign methods. Zero carries
        // no sign.
        var row = new UserInventoryHistory(new Dictionary<string, object?> { ["pkpk_free"] = amount, ["pkpk_paid"] = amount });
        Assert.Equal(text, row.pkpk_free_add_symbol());
        Assert.Equal(text, row.pkpk_paid_add_symbol());
    }

    [Fact]
    public void Ranking_and_challenge_states_read_every_key()
    {
        // The ranking id comes from the constructor argument 12, since the record has none; its
        // "ranking" key ends up in rank.
        var ranking = new UserAttractionRanking(12, Json("""{"score":900,"friend_id":3,"ranking":7}"""));
        Assert.Equal((12L, 900L, 3L, 7L), (ranking.rankingId, ranking.score, ranking.friend_id, ranking.rank));

        var challenge = new UserChallenge(Json("""{"challenge_id":4,"challenge_clear":true,"progress_count":2,"reward_complete":false}"""));
        Assert.Equal((4L, true, 2L, false), (challenge.challenge_id, challenge.challenge_clear, challenge.progress_count, challenge.reward_complete));

        var blank = new UserChallengeEvent(0, false, 0, false);
        Assert.False(blank.challenge_clear);
        Assert.Equal(0, blank.progress_count);
    }

    [Theory]
    [InlineData("""{"friend_id":3,"ranking":7}""", nameof(UserAttractionRanking), "score")]
    [InlineData("""{"score":1,"friend_id":3,"ranking":"7"}""", nameof(UserAttractionRanking), "ranking")]
    [InlineData("""{"challenge_id":4,"challenge_clear":1,"progress_count":2,"reward_complete":false}""", nameof(UserChallenge), "challenge_clear")]
    [InlineData("""{"challenge_event_id":4,"challenge_clear":true,"progress_count":2}""", nameof(UserChallengeEvent), "reward_complete")]
    public void Ranking_and_challenge_states_fail_on_a_missing_or_mistyped_key(string json, string model, string key) =>
        MalformedAssert.Fails(() =>
        {
            var record = Json(json);
            // The switch runs inside the lambda so that the constructor's exception reaches the
            // assertion. The cast to object gives the three arms a common type.
            _ = model switch
            {
                nameof(UserAttractionRanking) => new UserAttractionRanking(1, record),
                nameof(UserChallenge) => new UserChallenge(record),
                _ => (object)new UserChallengeEvent(record),
            };
        }, model, key);
}
