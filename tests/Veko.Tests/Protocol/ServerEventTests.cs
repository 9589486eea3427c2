/*
 * Checks how a response's server events become bus messages, and which of them stop the answer
 * from being published. The table test feeds a hand-made answer straight into
 * ProcessingResponseData, without queue or server, and compares the complete bus log. News and
 * message events let the answer through, while maintenance, forced reload, forced update and
 * device change suspend the queue instead. A separate test covers what a completed device transfer
 * deletes from the stored settings.
 */
using Brennow.Service.API;
using Veko.Service.API;

namespace Veko.Tests.Protocol;

[Collection(BusCollection.Name)]
public class ServerEventTests
{
    /// <summary>
    /// Bus entries are compared as text, a topic followed by its arguments in brackets, so these
    /// constants must match BusLog's format exactly.
    /// </summary>
    private const string Answer = "Veko.API.Response.UserApi(answer,request)";
    private const string Suspend = "API.Request.Suspend";

    /// <summary>
    /// Each row holds a label, the events value and the expected log in order. For example, a
    /// message followed by maintenance opens the modal, then suspends and reports the error, and
    /// Answer is missing because the second event blocks.
    /// </summary>
    public static TheoryData<string, object?, string[]> Cases => new()
    {
        { "no events member", null, [Answer] },
        { "empty start", Start(), [Answer] },
        { "news-list only goes on", Start(Ev("news-list")), ["Title.Notice.News", Answer] },
        { "message goes on", Start(Ev("message", "hi")), ["Modal.Request.Open(CommonMessageModal,hi)", Answer] },
        { "message with non-text message", Start(Ev("message", 5L)), ["Modal.Request.Open(CommonMessageModal,null)", Answer] },
        { "message then maintenance", Start(Ev("message", "hi"), Ev("maintenance", "soon")),
            ["Modal.Request.Open(CommonMessageModal,hi)", Suspend, "Veko.API.Error.Maintenance(soon,null)"] },
        { "blocking first: later news-list ignored", Start(Ev("force-app-update"), Ev("news-list")),
            [Suspend, "Veko.API.Error.ForceAppUpdate"] },
        { "force-reload with message", Start(Ev("force-reload", "back")), [Suspend, "Veko.API.Error.ForceReload(back,null)"] },
        { "force-reload fixed text", Start(Ev("force-reload")),
            [Suspend, $"Veko.API.Error.ForceReload({VekoAPIBase.ForceReloadText},null)"] },
        { "maintenance fixed text", Start(Ev("maintenance")),
            [Suspend, $"Veko.API.Error.Maintenance({VekoAPIBase.MaintenanceText},null)"] },
        { "device change reload", Start(Ev("force-reload-for-device-change", "moved")),
            [Suspend, "Veko.API.Error.ForceReload(moved,null)"] },
        { "transfer complete ignores message", Start(Ev("device-change-complete-login-info-delete", "x")),
            [Suspend, $"Veko.API.Error.ForceReload({VekoAPIBase.DeviceChangeCompleteText},null)"] },
        { "skips non-objects, no event, non-text event, others", Start("text", 3L, new Dictionary<string, object?>(),
            new Dictionary<string, object?> { ["event"] = 7L }, Ev("gacha-result"), Ev("news-list")), ["Title.Notice.News", Answer] },
        { "events not an object", "not an object", [Answer] },
        { "start not a list", new Dictionary<string, object?> { ["start"] = "not a list" }, [Answer] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Acts_on_events_in_order(string name, object? events, string[] expected)
    {
        _ = name;
        var answer = new Dictionary<string, object?> { ["datas"] = new Dictionary<string, object?>() };
        // A list from Start is wrapped as the start member; other values go in as they are, which
        // lets rows supply a malformed events member. Null leaves the member out.
        if (events != null)
            answer["events"] = events is List<object?> list ? new Dictionary<string, object?> { ["start"] = list } : events;

        using var host = new Engine.Hosting.HeadlessHost();  // the events' deletions touch a settings file of its own
        using var bus = new BusLog();
        var api = APIFactory<UserApi>.Build();
        // True is expected in every row, blocked or not, so the return value does not tell whether
        // the answer was published.
        Assert.True(api.ProcessingResponseData(answer));
        Assert.Equal(expected, bus.Entries);
    }

    [Fact]
    public void Transfer_complete_forgets_this_servers_identity_and_bundle_hashes_and_asks_for_a_cache_clear_saved_at_once()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var answer = new Dictionary<string, object?>
        {
            ["events"] = new Dictionary<string, object?> { ["start"] = Start(Ev("device-change-complete-login-info-delete")) },
        };
        DataCache.SetEnvName("テスト環境");
        try
        {
            DataCache.UserId = 7;
            DataCache.UserToken = "tok";
            // The identity must be on disk first, or its absence at the end would prove nothing.
            DataCache.Save();
            Engine.SettingsStore.SetString("テスト環境_assetBundle_hashs", "a,1");
            Assert.True(VekoAPIBase.ProcessEvents(answer));
            Assert.True(Option.CacheClear.beExecuted);
            // Opens the same settings file again, so the next check depends on the cache-clear
            // flag having been saved and not merely set in memory.
            Engine.SettingsStore.Configure(Engine.SettingsStore.FilePath);
            Assert.True(Option.CacheClear.beExecuted);
            // The stored identity and bundle hashes of this server are gone; the next start registers afresh.
            Assert.False(Engine.SettingsStore.HasKey("テスト環境_assetBundle_hashs"));
            // Loads the identity from the settings; user id 7 would come back here if its stored
            // entry had survived.
            DataCache.InitializeUserId();
            Assert.False(DataCache.HasUserId());
        }
        finally
        {
            // DataCache is static, so the environment name and identity would otherwise leak into
            // later tests, also after a failed assertion.
            DataCache.ResetForTests();
        }
    }

    /// <summary>
    /// Without a message the member is left out altogether, which is what the fixed-text rows rely
    /// on.
    /// </summary>
    private static Dictionary<string, object?> Ev(string kind, object? message = null)
    {
        var entry = new Dictionary<string, object?> { ["event"] = kind };
        if (message != null)
            entry["message"] = message;
        return entry;
    }

    private static List<object?> Start(params object?[] entries) => entries.ToList();
}
