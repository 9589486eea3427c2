/*
 * Covers the two ways a set of tables is applied. Initialize returns a routine that applies one
 * table, waits a tenth of a second of scaled time and goes on; Runner starts it, and HeadlessHost
 * moves time forward frame by frame. UpdateMasters applies everything within the call and needs no
 * host. The tables are static, so the tests first load known contents and then tell what was
 * applied by looking at the rows.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Master;
using static Veko.Tests.MasterData.MasterRows;

namespace Veko.Tests.MasterData;

/// <summary>The paced load of an answer's "masters" and the immediate load of "masters_force".</summary>
public class LoaderTests
{
    /// <summary>
    /// Runs a routine on a game object and reports when it has finished. Done is set only after the
    /// inner routine ends normally, so it stays false when that routine throws.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public bool Done;

        /// <summary>
        /// The routine runs up to its first wait inside this call, so one that never waits is
        /// already done on return.
        /// </summary>
        public void Run(IEnumerator routine) => StartRoutine(Wrap(routine));

        private IEnumerator Wrap(IEnumerator routine)
        {
            yield return routine;
            Done = true;
        }
    }

    /// <summary>
    /// Builds rows that carry only an id, in the loosely typed list form that the loader expects;
    /// the other columns of these tables have defaults.
    /// </summary>
    private static List<object?> Records(params long[] ids) => ids.Select(id => (object?)Row(("id", id))).ToList();

    [Fact]
    public void Tables_apply_one_per_tenth_of_a_second_of_scaled_time_in_member_order_skipping_the_version()
    {
        using var host = new HeadlessHost();
        // At scale 2, a tenth of a scaled second passes in 0.05 seconds of host time. A loader
        // waiting on unscaled time would take twice as long by this measure and miss the ranges
        // below.
        Time.timeScale = 2;   // scaled time: twice as fast in frames
        // The three tables start empty, so a count of 1 marks the moment a table was applied.
        Load("toys");
        Load("friends");
        Load("areas");
        // The order differs from the alphabetical one, so the result shows that members are
        // applied as they stand in the answer. The version sits in the middle to show that it is
        // skipped without costing a wait.
        var masters = new Dictionary<string, object?>
        {
            ["friends"] = Records(2),
            ["master_version"] = "7",
            ["toys"] = Records(1),
            ["areas"] = Records(3),
        };
        var applied = new List<(string Table, double At)>();
        double start = host.Now;
        var runner = new GameObject("loader").AddComponent<Runner>();
        runner.Run(MasterInitializerFromAPI.Initialize(masters));
        // Notes each table once, at the first look that finds its row, and converts host time to
        // scaled time so that it can be compared with the waits.
        void Note()
        {
            double at = (host.Now - start) * Time.timeScale;
            if (Friend.List!.Count == 1 && !applied.Any(a => a.Table == "friends")) applied.Add(("friends", at));
            if (Toy.List!.Count == 1 && !applied.Any(a => a.Table == "toys")) applied.Add(("toys", at));
            if (Area.List!.Count == 1 && !applied.Any(a => a.Table == "areas")) applied.Add(("areas", at));
        }
        // Looks before the first step, since the first table is applied while the routine is being
        // started. Its time is therefore exactly 0.
        Note();
        while (!runner.Done)
        {
            host.Step();
            Note();
        }
        Assert.Equal(["friends", "toys", "areas"], applied.Select(a => a.Table));
        // A wait can only end on a frame, so each one may overrun by up to a frame and the
        // overruns add up: one frame for the second table, two for the third, three for the end.
        // The 1e-6 absorbs rounding.
        double frame = host.FrameSeconds * Time.timeScale;
        Assert.Equal(0, applied[0].At);   // the first table at once
        Assert.InRange(applied[1].At, 0.1 - 1e-6, 0.1 + frame + 1e-6);
        Assert.InRange(applied[2].At, 0.2 - 1e-6, 0.2 + 2 * frame + 1e-6);
        Assert.InRange((host.Now - start) * Time.timeScale, 0.3 - 1e-6, 0.3 + 3 * frame + 1e-6);   // the wait follows the last table too
    }

    [Fact]
    public void Only_a_version_or_nothing_ends_at_once()
    {
        using var host = new HeadlessHost();
        var onlyVersion = new GameObject("quick").AddComponent<Runner>();
        onlyVersion.Run(MasterInitializerFromAPI.Initialize(new Dictionary<string, object?> { ["master_version"] = "8" }));
        // No step has been taken, so Done here proves that the routine ended without waiting at
        // all.
        Assert.True(onlyVersion.Done);
        var none = new GameObject("none").AddComponent<Runner>();
        none.Run(MasterInitializerFromAPI.Initialize(null));
        Assert.True(none.Done);
    }

    [Fact]
    public void A_failing_table_ends_the_paced_load_and_reaches_the_error_hook()
    {
        using var host = new HeadlessHost();
        Load("toys");
        // Friend 5 stands for the old contents. The new records hold a good row 6 before the one
        // with a null id, so a table filled halfway would show.
        Load("friends", Row(("id", 5L)));
        Load("areas");
        var logged = new List<(string Message, LogType Type)>();
        void OnLog(string message, string stack, LogType type) => logged.Add((message, type));
        Log.MessageReceived += OnLog;
        try
        {
            var runner = new GameObject("loader").AddComponent<Runner>();
            runner.Run(MasterInitializerFromAPI.Initialize(new Dictionary<string, object?>
            {
                ["toys"] = Records(1),
                ["friends"] = new List<object?> { Row(("id", 6L)), Row(("id", null)) },
                ["areas"] = Records(3),
            }));
            // Gives the three tables more time than their waits need, so Done staying false points
            // to the failure and not to a load still under way.
            host.Advance(1);
            Assert.False(runner.Done);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        // The exception does not come out of Advance. It is reported through the log as type
        // Exception, so the code that started the load learns of it only there or by never
        // finishing.
        Assert.Contains(logged, l => l.Type == LogType.Exception && l.Message.Contains("FormatException"));
        Assert.Equal([1], Toy.List!.Select(t => t.id));      // before the failure: replaced
        Assert.Equal([5], Friend.List!.Select(f => f.id));   // the failing table: as it was
        Assert.Empty(Area.List!);                            // after it: not applied
    }

    [Fact]
    public void Forced_tables_apply_at_once_in_key_order_and_stop_at_a_failure()
    {
        Load("toys");
        Load("areas");
        // No host is running here: the tables have to be in place when the call returns. Areas
        // arrive as 2, 1 and are still stored by id.
        MasterInitializerFromAPI.UpdateMasters(new Dictionary<string, object?>
        {
            ["areas"] = Records(2, 1),
            ["toys"] = Records(4),
        });
        Assert.Equal([1, 2], Area.List!.Select(a => a.id));
        Assert.Equal([4], Toy.List!.Select(t => t.id));

        // The failing table stands between two good ones, so the result shows both what was
        // applied before it and what was left out after it.
        var failing = new Dictionary<string, object?>
        {
            ["areas"] = Records(9),
            ["friends"] = new List<object?> { Row(("sort", "x")) },
            ["toys"] = Records(8),
        };
        // Unlike in the paced load, the failure goes straight to the caller. Tables already
        // applied are not rolled back: areas keep the new row 9 while toys still hold 4.
        Assert.Throws<FormatException>(() => MasterInitializerFromAPI.UpdateMasters(failing));
        Assert.Equal([9], Area.List!.Select(a => a.id));
        Assert.Equal([4], Toy.List!.Select(t => t.id));
    }

    [Fact]
    public void The_same_table_under_both_ends_with_the_last_applied()
    {
        using var host = new HeadlessHost();
        var masters = new Dictionary<string, object?> { ["toys"] = Records(1) };
        // The forced rows go in first and the paced rows replace them when the routine starts, so
        // toy 1 remains. Nothing merges the two or gives the forced rows priority.
        MasterInitializerFromAPI.UpdateMasters(new Dictionary<string, object?> { ["toys"] = Records(2) });
        var runner = new GameObject("loader").AddComponent<Runner>();
        runner.Run(MasterInitializerFromAPI.Initialize(masters));
        host.RunUntil(() => runner.Done, 1);
        Assert.Equal([1], Toy.List!.Select(t => t.id));
    }

    /// <summary>
    /// The list is written out by hand as a third copy, so a table added to or dropped from the
    /// loader or the fixture alone fails here. The loader's names may come in any order, but the
    /// fixture's must match this order exactly.
    /// </summary>
    [Fact]
    public void Every_catalogue_name_loads_a_table()
    {
        string[] catalogue =
        [
            "areas", "area_rests", "area_unlimits", "challenge_areas", "challenge_dailys", "challenge_friends",
            "challenge_friend_talks", "friends", "friend_faces", "friend_levelups", "friend_motion_extends",
            "friend_talks", "friend_talk_friends", "redlists", "redlist_categorys", "toys", "toy_spots",
            "toy_spot_friend_face_kinds", "player_levelups", "friend_groups", "challenge_events", "inventorys",
            "gachas", "generations", "generation_locks", "barter_pkpk_to_coins", "barter_pkpk_to_attraction_tickets",
            "attraction_ranks", "attraction_rankings", "challenges",
        ];
        Assert.Equal(catalogue.Order(), MasterInitializerFromAPI.TableNames.Order());
        Assert.Equal(catalogue, Veko.LocalServer.State.MasterFixture.TableNames);
    }
}
