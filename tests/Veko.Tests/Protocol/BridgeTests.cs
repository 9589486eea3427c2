/*
 * Exercises the desktop side of the platform bridge: SIM info, Play services checks and native
 * alerts, mostly on a headless host whose steps and pauses the tests drive by hand. The bridge
 * keeps its state in statics that outlive a test, so Dispose restores the Play services ones and
 * the alert test counts from where the list stood.
 */
using Brennow.Plugins;
using Brennow.Service;
using Engine;
using Engine.Hosting;
using Engine.Platform;

namespace Veko.Tests.Protocol;

[Collection(BusCollection.Name)]
public sealed class BridgeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("veko-bridge-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it even after a failure, so changed
    /// statics do not leak into the next test.
    /// </summary>
    public void Dispose()
    {
        GooglePlayServiceVerification.Available = true;
        GooglePlayServiceVerification.UpdateCalls = 0;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Sim_info_has_all_eight_keys_empty_on_the_desktop()
    {
        var info = AndroidSimInfo.GetSimInfo();
        Assert.Equal(Enum.GetValues<AndroidSimInfo.SimInfoKey>(), info.Keys);
        Assert.All(info.Values, v => Assert.Equal("", v));
    }

    [Fact]
    public void Play_services_answer_before_verify_returns_and_only_the_latest_callback_keeps_listening()
    {
        using var host = new HeadlessHost(settingsPath: Path.Combine(folder, "s.json"));
        var first = new List<bool>();
        var second = new List<bool>();
        GooglePlayService.Verify(first.Add);
        GooglePlayService.Verify(second.Add);
        // No host step has run, so the answers came inside Verify. The single entry in the first
        // list also shows that the second Verify did not call the first callback again.
        Assert.Equal([true], first);
        Assert.Equal([true], second);
        Assert.Equal(GooglePlayService.ObjectName, GooglePlayService.instance!.gameObject.name);

        var service = GooglePlayService.instance;
        GooglePlayService.Initialize();
        Assert.Same(service, GooglePlayService.instance);
    }

    [Fact]
    public void Each_return_to_the_foreground_prompts_the_update_while_services_are_missing()
    {
        using var host = new HeadlessHost(settingsPath: Path.Combine(folder, "s.json"));
        GooglePlayService.Initialize();
        host.Step();
        host.SetPaused(true);
        host.SetPaused(false);
        host.Step();
        Assert.Equal(0, GooglePlayServiceVerification.UpdateCalls);

        GooglePlayServiceVerification.Available = false;
        // Two rounds must give exactly 2: if pausing prompted as well as resuming, the count would
        // be 4.
        for (var i = 0; i < 2; i++)
        {
            host.SetPaused(true);
            host.Step();
            host.SetPaused(false);
            host.Step();
        }
        Assert.Equal(2, GooglePlayServiceVerification.UpdateCalls);
    }

    [Fact]
    public void Alerts_show_in_the_window_one_at_a_time_and_ok_closes_each()
    {
        using var host = new HeadlessHost();
        // The alert list is static and may hold entries from earlier, so only those after this
        // count are compared.
        int before = NativeAlert.Alerts.Count;
        Binding.AlertView("t1", "m1");
        Binding.AlertView("t2", "m2");
        host.Step();
        Assert.Equal([("t1", "m1"), ("t2", "m2")], NativeAlert.Alerts.Skip(before));
        Assert.Equal(("t1", "m1"), NativeAlert.Showing);

        // OK brings up the next alert at once, with no host step between; after the last one both
        // statics are null.
        NativeAlert.OkButton!.onClick.Invoke();
        Assert.Equal(("t2", "m2"), NativeAlert.Showing);
        NativeAlert.OkButton!.onClick.Invoke();
        Assert.Null(NativeAlert.Showing);
        Assert.Null(NativeAlert.OkButton);
    }
}
