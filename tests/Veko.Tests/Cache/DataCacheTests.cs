/*
 * Drives the static DataCache on a headless engine host and checks what it keeps, merges, stores
 * and forgets. A test starts with a reset cache, a host whose settings file lies in a temp folder
 * of its own, and a clock the test moves by setting realNow. Server answers enter through Merge,
 * which passes raw dictionaries, or through Answer, which sends JSON through ResponseParser.
 * Restart ends the host and resets the cache over the same folder, so an identity found afterwards
 * was read from disk.
 */
using Brennow;
using Engine;
using Engine.Hosting;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Tests.Cache;

/// <summary>The player-state cache: identity, server clock, merges and resets.</summary>
public sealed class DataCacheTests : IDisposable
{
    /// <summary>
    /// Unique for each test instance, so stored identities do not leak between tests. The
    /// constructor does not create it; a test that plants a file there first must do so itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "veko-cache-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host;
    /// <summary>
    /// Real time in seconds, as the cache sees it. The installed source reads this field at each
    /// call, so assigning it moves the server clock at once.
    /// </summary>
    private double realNow = 10;

    public DataCacheTests()
    {
        // The reset has to come first: it also drops the injected time source, which StartHost
        // then installs.
        DataCache.ResetForTests();
        host = StartHost();
    }

    public void Dispose()
    {
        DataCache.ResetForTests();
        host.Dispose();
        // A test that wrote nothing to disk leaves no folder, and that is no failure.
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private string SettingsPath => Path.Combine(folder, "settings.json");

    private string CredentialsPath => Path.Combine(folder, "credentials.json");

    private HeadlessHost StartHost()
    {
        var started = new HeadlessHost(settingsPath: SettingsPath);
        // Installed again with each host, because Restart resets the cache in between and the
        // source goes with it.
        DataCache.realtimeSource = () => realNow;
        return started;
    }

    /// <summary>A new process on the same disk: engine and cache back to their start.</summary>
    private void Restart()
    {
        host.Dispose();
        DataCache.ResetForTests();
        host = StartHost();
    }

    /// <summary>
    /// Feeds an answer to the cache without the parser. Missing data and models become empty maps,
    /// but missing masters stay null, which means the answer carries none. The last argument marks
    /// the answer as one that issues an identity, so a player id and token in it are taken over.
    /// </summary>
    private static void Merge(Dictionary<string, object?>? datas = null, Dictionary<string, object?>? models = null,
        Dictionary<string, object?>? masters = null) =>
        DataCache.UpdateCache(datas ?? new(), models ?? new(), masters, issuesIdentity: true);

    /// <summary>
    /// Builds new UserToy objects on each call, keyed by their id, so a test can tell by reference
    /// whether the cache kept the old toy or took the new one.
    /// </summary>
    private static Dictionary<long, UserToy> Toys(params (long Id, long Count)[] toys) =>
        toys.ToDictionary(t => t.Id, t => new UserToy(new Dictionary<string, object?>
        {
            ["toy_id"] = t.Id, ["count"] = t.Count, ["newable"] = false,
        }));

    /// <summary>
    /// Runs with an empty name and a non-ASCII one, since the name becomes part of the stored key
    /// and has to survive the JSON escaping.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("本番環境")]
    public void The_identity_is_stored_per_environment_owner_only_and_survives_a_restart(string env)
    {
        DataCache.SetEnvName(env);
        DataCache.Initialize();
        Merge(new() { ["playerid"] = 4242L, ["token"] = "secret-token" });

        Restart();
        // The name has to be set again ahead of Initialize, because it decides under which keys
        // the identity is looked up.
        DataCache.SetEnvName(env);
        DataCache.Initialize();
        Assert.Equal(4242L, DataCache.UserId);
        Assert.Equal("secret-token", DataCache.UserToken);
        Assert.True(DataCache.HasUserId());

        string stored = File.ReadAllText(CredentialsPath);
        // The id is a number in the answer but is stored as text, and the environment name stands
        // directly before the key.
        Assert.Contains($"\"{Escape(env)}user_id\":\"4242\"", stored);
        Assert.Contains($"\"{Escape(env)}user_token\":\"secret-token\"", stored);
        // Unix file modes do not exist on Windows, so the check for owner-only access runs only
        // elsewhere.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CredentialsPath));
        // Forces the settings to disk, so that the next line reads a current file when it looks
        // for the token there.
        SettingsStore.Save();
        Assert.DoesNotContain("secret-token", File.ReadAllText(SettingsPath));

        // Another environment has its own identity: none yet.
        DataCache.SetEnvName(env + "stg");
        DataCache.InitializeUserId();
        Assert.Equal(0L, DataCache.UserId);
        Assert.False(DataCache.HasUserId());
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c < 128 ? c.ToString() : $"\\u{(int)c:X4}"));

    /// <summary>
    /// HasUserId needs both an id and a token: after the first merge UserId is 123, yet there is no
    /// identity because the token is empty. Deleting the token changes the file at once but not the
    /// loaded values, so HasUserId remains true until a restart reads the file again.
    /// </summary>
    [Fact]
    public void An_id_without_a_token_is_no_identity_and_a_deleted_one_lingers_in_memory_until_reloaded()
    {
        DataCache.Initialize();
        Merge(new() { ["playerid"] = 123L, ["token"] = "" });
        DataCache.InitializeUserId();
        Assert.Equal(123L, DataCache.UserId);
        Assert.False(DataCache.HasUserId());

        Merge(new() { ["playerid"] = 7L, ["token"] = "t" });
        DataCache.DeleteUserToken(); // what the device-change event does
        Assert.DoesNotContain("\"t\"", File.ReadAllText(CredentialsPath));
        Assert.True(DataCache.HasUserId());
        Restart();
        DataCache.Initialize();
        Assert.False(DataCache.HasUserId());
        Assert.Equal("", DataCache.UserToken);
    }

    [Fact]
    public void A_corrupt_credentials_file_is_set_aside_and_the_game_starts_without_identity()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(CredentialsPath, "{not json");
        var warnings = new List<string>();
        // Attached before Initialize, because the warning is raised while the credentials are
        // being loaded.
        Engine.Log.MessageReceived += (message, _, type) => { if (type == LogType.Warning) warnings.Add(message); };

        DataCache.Initialize();

        Assert.False(DataCache.HasUserId());
        Assert.Single(Directory.GetFiles(folder, "credentials.json.corrupt-*"));
        Assert.Single(warnings, w => w.Contains("credentials"));
    }

    /// <summary>
    /// The clock is the last server time plus the real time passed since it arrived. With arrival
    /// at 100.0 and a reading at 102.9, the whole-second form cuts 2.9 down to 2, while the date
    /// form keeps the fraction within 5 ms. After the new base at 500, a reading at 501.5 gives 10
    /// + 1.
    /// </summary>
    [Fact]
    public void The_server_clock_runs_on_real_time_from_the_last_server_time()
    {
        // Half a minute before midnight, so ServerTomorrow must be the very next date, and the 2.9
        // seconds that pass do not cross into it.
        var arrival = new DateTime(2026, 12, 18, 23, 59, 30, DateTimeKind.Local);
        long unix = UnixTime.FromDateTime(arrival);
        realNow = 100.0;
        Merge(models: new() { ["server_unixtime"] = unix });

        Assert.Equal(unix, DataCache.ServerNowTime());
        Assert.Equal(new DateTime(2026, 12, 19, 0, 0, 0), DataCache.ServerTomorrow);

        realNow = 102.9;
        Assert.Equal(unix + 2, DataCache.ServerNowTime());
        Assert.Equal(arrival.AddSeconds(2.9), DataCache.ServerNowDate(), TimeSpan.FromMilliseconds(5));
        Assert.Equal(new DateTime(2026, 12, 19, 0, 0, 0), DataCache.ServerTomorrow);

        // A later server time re-bases the clock.
        realNow = 500;
        Merge(models: new() { ["server_unixtime"] = unix + 10 });
        realNow = 501.5;
        Assert.Equal(unix + 11, DataCache.ServerNowTime());
    }

    [Fact]
    public void The_clock_follows_the_engine_real_time_by_default()
    {
        // Removes the source that the constructor installed, which leaves the cache on the time of
        // the engine.
        DataCache.ResetForTests();
        DataCache.Initialize();
        Merge(models: new() { ["server_unixtime"] = 1_000L });
        // Stops scaled time, so a clock that followed it would stand still; the three seconds must
        // come from unscaled time.
        Time.timeScale = 0;
        host.Advance(3.0);
        Assert.Equal(1_003L, DataCache.ServerNowTime());
        Assert.Equal(1_003L, Master.ServerClock.Now());
    }

    /// <summary>
    /// Each row holds one defect in an answer that is otherwise acceptable: a wrong type, a missing
    /// partner key or a wrong container. A player id needs the token key beside it; without that
    /// key the answer is refused, whereas an empty token is accepted elsewhere in these tests.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, Dictionary<string, object?>, Dictionary<string, object?>?> Malformed => new()
    {
        { "server time not an integer", new() { ["playerid"] = 99L, ["token"] = "new" }, new() { ["server_unixtime"] = "soon" }, null },
        { "data version a fraction", new() { ["playerid"] = 99L, ["token"] = "new", ["data_version"] = 1.5 }, new(), null },
        { "player id without token", new() { ["playerid"] = 99L, ["session_token"] = "s2" }, new(), null },
        { "player id as text", new() { ["playerid"] = "99", ["token"] = "new" }, new(), null },
        { "appeared count as text", new() { ["playerid"] = 99L, ["token"] = "new" }, new() { ["user_friend_today_appeared_count"] = "3" }, null },
        { "masters without version", new() { ["playerid"] = 99L, ["token"] = "new" }, new(), new() { ["toy"] = new List<object?>() } },
        { "toys of the wrong shape", new() { ["playerid"] = 99L, ["token"] = "new" }, new() { ["user_toys"] = new List<object?>() }, null },
    };

    /// <summary>
    /// The answer must be taken whole or not at all. A known state is merged first, then the
    /// defective answer, and afterwards memory and the credentials file are compared with what they
    /// held before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_answer_changes_nothing_not_even_the_stored_identity(string why,
        Dictionary<string, object?> datas, Dictionary<string, object?> models, Dictionary<string, object?>? masters)
    {
        DataCache.Initialize();
        Merge(new() { ["playerid"] = 1L, ["token"] = "old", ["session_token"] = "s1", ["data_version"] = 3L },
            new() { ["server_unixtime"] = 5_000L, ["user_toys"] = Toys((5, 1), (6, 1)), ["user_friend_today_appeared_count"] = 2L },
            new() { ["master_version"] = "m1", ["toy"] = new List<object?>() });
        // Kept by reference, so the later check also notices a toy replaced by an equal one.
        var toyFive = DataCache.UserToyDict[5];
        string storedBefore = File.ReadAllText(CredentialsPath);

        // Earlier keys of the answer are good and would change the cache, were the answer taken.
        datas.TryAdd("session_token", "s2");
        models.TryAdd("user_toys", Toys((5, 9)));
        models.TryAdd("user_areas", new Dictionary<long, UserArea>());
        Assert.Throws<MalformedAnswerException>(() => Merge(datas, models, masters));

        Assert.True((DataCache.UserId, DataCache.UserToken, DataCache.SessionToken) == (1L, "old", "s1"), why);
        // The version was merged as the number 3 and is read back as text.
        Assert.Equal("3", DataCache.DataVersion);
        Assert.Equal(5_000L, DataCache.serverUnixTime);
        Assert.Same(toyFive, DataCache.UserToyDict[5]);
        Assert.Equal(2, DataCache.UserToyDict.Count);
        Assert.Equal(2L, DataCache.UserFriendTodayAppearedCount);
        Assert.Equal("m1", DataCache.MasterVersion);
        Assert.Equal(storedBefore, File.ReadAllText(CredentialsPath));
    }

    /// <summary>
    /// The second answer holds toy 5 but not toy 6: toy 5 becomes the new object and toy 6 stays.
    /// The sparkles come as an empty map and do vanish, and the array of daily ids is swapped
    /// whole. The timings are not in the second answer, so they remain.
    /// </summary>
    [Fact]
    public void Maps_merge_by_id_while_sparkles_arrays_and_models_are_replaced()
    {
        var sparkle = new UserKirakira(new Dictionary<string, object?> { ["id"] = 1L });
        Merge(models: new()
        {
            ["user_toys"] = Toys((5, 1), (6, 1)),
            ["user_kirakira"] = new Dictionary<long, UserKirakira> { [1] = sparkle },
            ["user_challenge_daily_ids"] = new long[] { 1, 2 },
            ["tavoman_timings"] = new List<TavomanTiming> { new(100) },
        });
        var toySix = DataCache.UserToyDict[6];

        var newFive = Toys((5, 3));
        Merge(models: new()
        {
            ["user_toys"] = newFive,
            ["user_kirakira"] = new Dictionary<long, UserKirakira>(),
            ["user_challenge_daily_ids"] = new long[] { 3 },
            ["user_generations"] = new Dictionary<long, UserGenerations>
            {
                [2] = new(new Dictionary<string, object?> { ["generation_id"] = 2L }),
            },
        });

        Assert.Same(newFive[5], DataCache.UserToyDict[5]);
        Assert.Same(toySix, DataCache.UserToyDict[6]);
        Assert.Empty(DataCache.UserKirakiraDict);
        Assert.Equal([3L], DataCache.UserChallengeDailyIds);
        Assert.True(DataCache.HasTavomanTimings());
        // Set because the merged generations include id 2. The flag is a static of GameContext, so
        // the test puts it back by hand.
        Assert.True(GameContext.generation2ndRecovered);
        GameContext.generation2ndRecovered = false;
    }

    /// <summary>
    /// Wraps the JSON in the "datas" envelope and decodes it, so the parser sees an answer of the
    /// same outer form as one from the server.
    /// </summary>
    private static ResponseParser Answer(string datasJson) =>
        new((Dictionary<string, object?>)Brennow.Conversion.Json.Decode("{\"datas\":" + datasJson + "}")!);

    /// <summary>
    /// Covers the combinations the derived lists depend on: 11 is cleared with its reward open, 12
    /// is not cleared, and 13 is cleared with its reward taken. The events repeat the first two
    /// cases with ids 7 and 8.
    /// </summary>
    private const string ChallengeAnswer = """
        {"user_challenges":[
           {"challenge_id":11,"challenge_clear":true,"progress_count":3,"reward_complete":false},
           {"challenge_id":12,"challenge_clear":false,"progress_count":1,"reward_complete":false},
           {"challenge_id":13,"challenge_clear":true,"progress_count":5,"reward_complete":true}],
         "user_challenge_events":[
           {"challenge_event_id":7,"challenge_clear":true,"progress_count":1,"reward_complete":false},
           {"challenge_event_id":8,"challenge_clear":false,"progress_count":0,"reward_complete":false}],
         "user_challenge_friend_ids":[4,5],
         "user_attraction_ranking":{"12":{"score":900,"friend_id":3,"ranking":2}}}
        """;

    [Fact]
    public void A_parsed_answer_derives_the_challenge_id_lists_and_the_ranking_entries()
    {
        DataCache.UpdateCache(Answer(ChallengeAnswer));

        // The visible list holds the cleared challenges followed by a 0. The reward list keeps
        // only those cleared whose reward is not complete, so 13 drops out of it.
        Assert.Equal([11L, 13L, 0L], DataCache.UserChallengeVisibleIds);
        Assert.Equal([11L], DataCache.UserChallengeVisibleRewardIds);
        Assert.Equal([11L, 13L], DataCache.UserChallengeClearedIds);
        Assert.Equal([7L], DataCache.UserChallengeEventsClearedIds);
        // The ranking is keyed by the text "12" in the JSON and looked up by number; an id without
        // an entry gives null.
        Assert.Equal(900L, DataCache.GetUserAttractionRanking(12)!.score);
        Assert.Null(DataCache.GetUserAttractionRanking(13));

        // The lists are derived anew from this answer alone: 11 is no longer cleared and 13 is not
        // mentioned, so just the 0 remains.
        DataCache.UpdateCache(Answer("""{"user_challenges":[{"challenge_id":11,"challenge_clear":false,"progress_count":3,"reward_complete":false}]}"""));
        Assert.Equal([0L], DataCache.UserChallengeVisibleIds);
        Assert.Empty(DataCache.UserChallengeVisibleRewardIds);
        Assert.Empty(DataCache.UserChallengeClearedIds);
    }

    [Fact]
    public void Refresh_all_forgets_every_part_of_the_last_player_but_keeps_identity_and_clock()
    {
        DataCache.Initialize();
        // The device-change event merges a whole answer through the cache.
        DataCache.UpdateCache(new ResponseParser((Dictionary<string, object?>)Brennow.Conversion.Json.Decode("{\"datas\":" + ChallengeAnswer + "}")!));
        // Proves that the list is filled before the refresh, since an empty one afterwards would
        // otherwise show nothing.
        Assert.Equal([4L, 5L], DataCache.UserChallengeFriendIds);
        Merge(new() { ["playerid"] = 8L, ["token"] = "t8", ["session_token"] = "s" }, new()
        {
            ["server_unixtime"] = 77L,
            ["user_toys"] = Toys((1, 1)),
            ["user_challenge_area_ids"] = new long[] { 6 },
            ["tavoman_timings"] = new TavomanTiming[] { new(1) },
            ["user_friend_today_appeared_count"] = 3L,
        }, new() { ["master_version"] = 12L });

        DataCache.RefreshAll();

        Assert.Empty(DataCache.UserToyDict);
        // The last player's cleared challenges and rankings go too.
        Assert.Empty(DataCache.UserChallengeFriendIds);
        Assert.Empty(DataCache.UserChallengeClearedIds);
        Assert.Null(DataCache.UserAttractionRankings);
        Assert.Null(DataCache.GetUserAttractionRanking(12));
        Assert.Empty(DataCache.UserChallenges);
        // Empty altogether here, unlike after an answer without cleared challenges, which leaves a
        // single 0.
        Assert.Empty(DataCache.UserChallengeVisibleIds);
        Assert.Empty(DataCache.UserChallengeAreaIds);
        Assert.Null(DataCache.TavomanTimings);
        Assert.Equal(0L, DataCache.UserFriendTodayAppearedCount);
        Assert.Empty(DataCache.masters);
        // The version of the masters stays although the masters themselves are gone, and it reads
        // as text after being merged as the number 12.
        Assert.Equal((8L, "t8", "s", "12", 77L), (DataCache.UserId, DataCache.UserToken, DataCache.SessionToken, DataCache.MasterVersion, DataCache.serverUnixTime));
    }

    /// <summary>
    /// The toys are merged before Initialize, so their absence shows that creating the object
    /// empties the cache. The version waits for the first frame, hence 0 until the host steps. It
    /// outlives the destroyed instance.
    /// </summary>
    [Fact]
    public void The_cache_object_empties_the_cache_when_created_and_sets_the_version_in_its_first_frame()
    {
        Merge(models: new() { ["user_toys"] = Toys((1, 1)) });
        DataCache.Initialize();
        Assert.True(DataCache.Initialized());
        Assert.Empty(DataCache.UserToyDict);
        Assert.Equal(0, DataCache.AppVersion);
        host.Step();
        Assert.Equal(10500, DataCache.AppVersion);

        DataCache.DestroyInstance();
        Assert.False(DataCache.Initialized());
        Assert.Equal(10500, DataCache.AppVersion);
    }

    /// <summary>
    /// Reads as major * 10000 + minor * 100 + patch, so "1.5.0" gives 10000 + 500. A part that is
    /// missing or not a number counts as 0: "2.x.3" gives 20000 + 3.
    /// </summary>
    [Theory]
    [InlineData("1.5.0", 10500)]
    [InlineData("2.x.3", 20003)]
    [InlineData("4", 40000)]
    public void Version_text_reads_as_major_minor_patch(string text, int version) =>
        Assert.Equal(version, DataCache.ParseVersion(text));

    /// <summary>
    /// A coin value above the cap is stored as 999,999,999 without an error; a small value passes
    /// unchanged.
    /// </summary>
    [Fact]
    public void Display_counters_are_capped()
    {
        DataCache.tmp_coin_display = 1_000_000_000;
        DataCache.tmp_pkpk_display = 5;
        Assert.Equal(999_999_999L, DataCache.tmp_coin_display);
        Assert.Equal(5L, DataCache.tmp_pkpk_display);
    }

    /// <summary>
    /// The key is the environment name, an underscore and a fixed ending. Valid JSON of the wrong
    /// shape and broken JSON both read as null, the same answer as after deletion, so a caller has
    /// one case to handle.
    /// </summary>
    [Fact]
    public void The_bundle_hash_list_is_kept_per_environment_and_an_unreadable_one_counts_as_none()
    {
        DataCache.SetEnvName("dev");
        DataCache.SaveAssetBundleHashs(new() { ["park"] = "abc", ["ui"] = "def" });
        Assert.Equal(new Dictionary<string, string> { ["park"] = "abc", ["ui"] = "def" }, DataCache.GetAssetBundleHashs());
        Assert.True(SettingsStore.HasKey("dev_assetBundle_hashs"));

        SettingsStore.SetString("dev_assetBundle_hashs", "[1,2]");
        Assert.Null(DataCache.GetAssetBundleHashs());
        SettingsStore.SetString("dev_assetBundle_hashs", "{broken");
        Assert.Null(DataCache.GetAssetBundleHashs());
        DataCache.DeleteAssetBundleHashs();
        Assert.Null(DataCache.GetAssetBundleHashs());
    }

    /// <summary>
    /// A mark holds for the server's calendar day, not for 24 hours. It is set at 23:59:00, and 120
    /// seconds later the server date is the 19th, so it no longer counts. The main and title marks
    /// are separate: setting one leaves the other unset.
    /// </summary>
    [Fact]
    public void Daily_marks_compare_with_the_server_date()
    {
        Merge(models: new() { ["server_unixtime"] = UnixTime.FromDateTime(new DateTime(2026, 12, 18, 23, 59, 0, DateTimeKind.Local)) });
        Assert.False(DataCache.IsTodayLoginMain());
        DataCache.SetTodayLoginMain();
        Assert.True(DataCache.IsTodayLoginMain());
        Assert.False(DataCache.IsTodayLoginTitle());

        realNow += 120;
        Assert.False(DataCache.IsTodayLoginMain());
    }

    [Fact]
    public void Deleting_game_progress_clears_the_stored_marks()
    {
        SettingsStore.SetInt("TutorialClear", 1);
        SettingsStore.SetString("CheckedChallengeArea", "1,2");
        SettingsStore.SetInt("MaxGachaId", 4);
        SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisitMenu", 1);
        GameContext.attractionTutorialFinished = true;
        UserChallengeChecker.Initialize();

        DataCache.DeleteGameParam();

        // The default of -1 tells a stored 0 from a missing key: this mark and the navigation mark
        // are written back as 0, while the challenge areas and the gacha id lose their keys.
        Assert.Equal(0, SettingsStore.GetInt("TutorialClear", -1));
        Assert.False(SettingsStore.HasKey("CheckedChallengeArea"));
        Assert.False(SettingsStore.HasKey("MaxGachaId"));
        Assert.Equal(0, SettingsStore.GetInt("NavigationModal.CallPhase.FirstVisitMenu", -1));
        Assert.False(GameContext.attractionTutorialFinished);
        Assert.False(UserChallengeChecker.initialized);
        Assert.True(File.Exists(SettingsPath));
    }
}
