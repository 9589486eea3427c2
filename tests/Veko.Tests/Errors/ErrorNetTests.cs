using Engine;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Protocol;

namespace Veko.Tests.Errors;

/// <summary>The error net: engine errors and exceptions become the fatal-error modal and a client report.</summary>
[Collection(BusCollection.Name)]
public sealed class ErrorNetTests : IDisposable
{
    private readonly ErrorModalWorld world = new();

    public void Dispose()
    {
        world.Dispose();
        DataCache.ResetForTests();
    }

    /// <summary>Throws from its frame callback every frame while it lives.</summary>
    private sealed class Faulty : Behaviour
    {
        public string message = "boom";

        protected override void Update() => throw new InvalidOperationException(message);
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void An_exception_in_a_component_during_play_opens_the_fatal_modal_once_and_sends_one_report()
    {
        new GameObject("Toy").AddComponent<Faulty>();
        world.Host.Advance(1);

        var modal = Assert.IsType<ForceErrorAbortModal>(world.Shown());
        Assert.Single(world.Modals());
        Assert.Equal("ForceError.Request.Unrecoverable", modal.topic);
        var report = Assert.Single(world.Reports.Reports);
        Assert.Equal(0L, report["playerid"]);
        Assert.Equal(" ForceErrorAbortModal", report["title"]);
        string message = (string)report["message"]!;
        Assert.StartsWith("例外エラー発生 / System.InvalidOperationException: boom", message);
        // The message, one line feed, then the stack on one line.
        Assert.Single(message, c => c == '\n');
        Assert.Contains("/", message[message.IndexOf('\n')..]);
        Assert.Contains(nameof(Faulty), message);
#if VEKO_DEBUG
        Assert.StartsWith("System.InvalidOperationException: boom", modal.errorMessage!.text);
#else
        Assert.Equal("", modal.errorMessage!.text);
#endif
    }

    [Fact]
    public void Warnings_and_plain_logs_open_nothing_and_an_error_does()
    {
        Log.Info("plain");
        Log.Warning("careful");
        world.Host.Advance(0.5);
        Assert.Empty(world.Modals());
        Assert.Empty(world.Reports.Reports);

        Log.Error("first");
        Log.Error("second");
        world.Host.Advance(0.5);
        Assert.IsType<ForceErrorAbortModal>(world.Shown());
        Assert.StartsWith("例外エラー発生 / first\n", (string)Assert.Single(world.Reports.Reports)["message"]!);
    }

    [Fact]
    public void Reports_keep_credentials_out_and_are_capped_and_the_player_is_named_when_known()
    {
        DataCache.Initialize();
        DataCache.UserToken = "tok-SECRET-123";
        DataCache.SessionToken = "sess-SECRET-456";
        var saved = Log.OutputEnabled;
        Log.OutputEnabled = false;
        try
        {
            Log.Error($"bad answer token={DataCache.UserToken} for {DataCache.SessionToken} " + new string('x', 5000));
        }
        finally
        {
            Log.OutputEnabled = saved;
        }
        world.Host.Advance(0.5);

        var report = Assert.Single(world.Reports.Reports);
        string message = (string)report["message"]!;
        Assert.DoesNotContain("SECRET", message);
        Assert.Contains("token=****", message);
        Assert.Equal(ClientReportHook.MaxMessageLength, message.Length);
        // The cache is up but holds no player record yet.
        Assert.StartsWith("例外エラー発生 / playerid: null / bad answer", message);
        Assert.Equal(0L, report["playerid"]);
        // Nor does the fault text that debug builds show.
        Assert.DoesNotContain("SECRET", ((ForceErrorAbortModal)world.Shown()).errorMessage!.text);
    }

    [Fact]
    public void An_empty_fault_sends_no_report_and_a_restarted_service_opens_the_fatal_modal_again()
    {
        Publisher.Publish("ForceError.Request.Unrecoverable", "");
        world.Host.Advance(0.5);
        Assert.IsType<ForceErrorAbortModal>(world.Shown());
        Assert.Empty(world.Reports.Reports);

        Log.Error("dropped while the first fatal modal is up");
        world.Host.Advance(0.5);
        Assert.Single(world.Modals());
        Assert.Empty(world.Reports.Reports);

        ErrorModalService.ShutDown();
        ErrorModalService.StartUp();
        world.Host.Step();
        Log.Error("after the restart");
        world.Host.Advance(0.5);
        Assert.IsType<ForceErrorAbortModal>(world.Shown());
        Assert.Single(world.Reports.Reports);
    }

    [Fact]
    public void A_fault_logged_off_the_main_thread_reaches_the_net_on_it()
    {
        var worker = new Thread(() => Log.Error("from a worker"));
        worker.Start();
        worker.Join();
        Assert.Empty(world.Modals());
        world.Host.Advance(0.5);
        Assert.IsType<ForceErrorAbortModal>(world.Shown());
        Assert.StartsWith("例外エラー発生 / from a worker\n", (string)Assert.Single(world.Reports.Reports)["message"]!);
    }
}
