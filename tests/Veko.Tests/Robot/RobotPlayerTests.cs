using Xunit.Abstractions;

namespace Veko.Tests.Robot;

/// <summary>
/// A new player's robot plays the game through its own buttons for half an hour of game time, through client
/// restarts, and holds every screen to the server's state. ROBOT_HOURS=N plays one longer walk on demand
/// (ROBOT_SEED picks its seed); ROBOT_CHECKS=radar,taps holds the walks to those rules only.
/// </summary>
[TestCaseOrderer(CoverageLastOrderer.TypeName, CoverageLastOrderer.AssemblyName)]
public sealed class RobotPlayerTests(ITestOutputHelper output)
{
    private const double Hour = 3600;
    // Half an hour keeps each walk within the suite's time on a busy machine.
    private const double SuiteWalk = Hour / 2;

    // Four seeds of half an hour each, holding every rule.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task A_new_player_plays_half_an_hour_and_every_screen_agrees_with_the_server(int seed) =>
        await Play(seed, SuiteWalk, RobotChecks.FromEnvironment(), faults: seed);

    [Fact]
    public async Task One_seed_plays_the_same_walk_to_the_same_server_state()
    {
        var runs = new List<(List<string> Steps, string State)>();
        for (int run = 0; run < 2; run++)
        {
            // The rules only watch: a fault they would stop at is no part of the walk compared here.
            await using var robot = await RobotPlayer.StartAsync(5, RobotCheck.None);
            robot.PlayFor(240);
            runs.Add((robot.Steps, robot.StoredState()));
            output.WriteLine($"run {run + 1}: {robot.StepNo} steps, {robot.Now:0.0} s of game time");
        }
        int first = Enumerable.Range(0, Math.Min(runs[0].Steps.Count, runs[1].Steps.Count)).FirstOrDefault(i => runs[0].Steps[i] != runs[1].Steps[i], -1);
        Assert.True(first < 0 && runs[0].Steps.Count == runs[1].Steps.Count,
            first < 0 ? $"the runs took {runs[0].Steps.Count} and {runs[1].Steps.Count} actions"
                : $"the runs part at action {first}: '{runs[0].Steps[first]}' and '{runs[1].Steps[first]}'");
        Assert.Equal(runs[0].State, runs[1].State);
    }

    [SkippableFact]
    public async Task A_longer_walk_on_demand()
    {
        Skip.IfNot(double.TryParse(Environment.GetEnvironmentVariable("ROBOT_HOURS"), System.Globalization.CultureInfo.InvariantCulture, out double hours) && hours > 0,
            "ROBOT_HOURS is not set");
        int seed = int.TryParse(Environment.GetEnvironmentVariable("ROBOT_SEED"), out int s) ? s : Environment.TickCount;
        int? faultSeed = int.TryParse(Environment.GetEnvironmentVariable("ROBOT_FAULTS"), out int f) ? f : null;
        await Play(seed, hours * Hour, RobotChecks.FromEnvironment(), play: faultSeed is { } fs ? robot =>
        {
            robot.InjectFaults(fs);
            robot.PlayFor(hours * Hour);
        } : null);
    }

    // The daily rows and the server's daily counts start again at midnight: a walk begun late in the evening plays across it
    // (after midnight the walk opens the challenge list, and its daily rows must show the new day as the server's store has it).
    [Fact]
    public async Task A_new_player_plays_across_midnight_of_game_time() =>
        await Play(40, Hour / 4, RobotChecks.FromEnvironment(), startHour: 23, startMinute: 50, faults: 40, after:
            robot =>
            {
                output.WriteLine("  midnight: " + robot.MidnightSummary());
                Assert.True(robot.World.Clock.GetUtcNow().ToLocalTime().Hour < 12, "the walk did not reach midnight");
                if (robot.Looked.ContainsKey("challenges"))
                    Assert.True(robot.Looked.GetValueOrDefault(RobotWatch.DailyResetLook) > 0, "the daily rows were not looked at after midnight");
            });

    // The account goes to a second data folder by its typed id and password, and back, on the one server.
    [Fact]
    public async Task A_player_takes_the_account_to_a_second_device_and_back_and_keeps_it() =>
        await Play(60, 0, RobotChecks.FromEnvironment(), faults: 60, play: robot =>
        {
            robot.TakeOverNow();
            robot.PlayFor(180);
            robot.TakeOverNow();
            robot.PlayFor(180);
            // The walk may also take the account over on its own meanwhile: both ways must have been gone.
            Assert.True(robot.Roads.Completed.GetValueOrDefault("take-over-away") >= 1 && robot.Roads.Completed.GetValueOrDefault("take-over-back") >= 1,
                "the account did not go to the second device and back: " + robot.Roads.Summary());
        });

    // Each kind of fault at least once (server stops, answers held past the time-out, the player forgotten, the client dropped
    // mid-request): the game's error screens are the road back, and nothing of the account is lost or given twice.
    [Fact]
    public async Task A_new_player_plays_through_server_stops_and_loses_nothing() =>
        await Play(70, Hour / 4, RobotChecks.FromEnvironment(), play: robot =>
        {
            robot.InjectFaults(70);
            robot.PlayFor(Hour / 4);
            Assert.True(robot.Done.GetValueOrDefault("fault:") > 0, "no fault was injected");
            Assert.True(robot.FaultsInjected.Count == 4, "faults injected: " + string.Join(", ", robot.FaultsInjected.Select(f => f.Key + " " + f.Value)));
        });

    // The walks above whose screens the coverage reads: each must have run, in this process or in one of its own.
    private static readonly int[] CoverageSeeds = [1, 2, 3, 4, 40, 60, 70];

    [SkippableFact]
    public void Together_the_walks_reach_every_screen_a_player_reaches() => RobotScreens.CheckSuite(output, CoverageSeeds);

    [SkippableFact]
    public void Together_the_walks_look_with_every_rule() => RobotLooks.CheckSuite(output, CoverageSeeds);

    private async Task Play(int seed, double seconds, RobotCheck checks, int startHour = 12, int startMinute = 0, Action<RobotPlayer>? after = null,
        Action<RobotPlayer>? play = null, int? faults = null)
    {
        await using var robot = await RobotPlayer.StartAsync(seed, checks, startHour, startMinute);
        try
        {
            if (faults is { } faultSeed) robot.InjectFaults(faultSeed);
            if (play is not null) play(robot);
            else robot.PlayFor(Environment.GetEnvironmentVariable("ROBOT_SECONDS") is { } rs ? double.Parse(rs, System.Globalization.CultureInfo.InvariantCulture) : seconds);
            after?.Invoke(robot);
        }
        finally
        {
            output.WriteLine($"seed {seed}: {robot.StepNo} steps, {robot.Now:0} s of game time, {robot.Restarts} starts; "
                + string.Join(", ", robot.Done.OrderByDescending(d => d.Value).Select(d => d.Key + " " + d.Value)));
            if (robot.FaultsInjected.Count > 0)
                output.WriteLine("  faults injected: " + string.Join(", ", robot.FaultsInjected.Select(f => f.Key + " " + f.Value)));
            foreach (var line in robot.Steps.Where(s => s.Contains("] fault: ", StringComparison.Ordinal))) output.WriteLine("  " + line);
            if (Environment.GetEnvironmentVariable("ROBOT_STEPS") is { Length: > 0 }) foreach (var line in robot.Steps) output.WriteLine("  step " + line);
            output.WriteLine(robot.Screens.Finish());
            output.WriteLine(robot.Roads.Summary());
            output.WriteLine("  checks looked: " + string.Join(", ", robot.Looked.Select(l => l.Key + " " + l.Value)));
            if (robot.Looked.Where(l => l.Value == 0).Select(l => l.Key).ToList() is { Count: > 0 } never)
                output.WriteLine("  never looked, so they hold nothing in this walk: " + string.Join(", ", never));
            foreach (var line in robot.Trail) output.WriteLine("  " + line);
        }
    }
}
