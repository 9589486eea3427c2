/*
 * Sets up and tears down the world that tests of the area screens run in, on top of a
 * ChallengeWorld that owns the host, server and topic log. StartAsync builds the master tables,
 * logs in, edits the player's server record and calls the APIs that load it into DataCache. Tests
 * then open screens through Open or OpenList, which publish a request and run the host until the
 * screen is there. GameContext and SettingsStore are static, so DisposeAsync resets some of those
 * flags for the next test.
 */
using Engine;
using Tellun;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Challenges;
using Veko.Tests.ServerState;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.ParkScreens;

/// <summary>
/// A logged-in player in area 1 against the local server with eight 1,000-coin locks (lock 7 opens next
/// week), the player's server state set by the test and read back into the cache as the player refresh
/// and the park's area refresh do; then the area screens opened through the modal service.
/// </summary>
internal sealed class AreaWorld : IAsyncDisposable
{
    /// <summary>
    /// Filled by OnLog under its lock; Open quotes the last three entries when a screen fails to
    /// appear.
    /// </summary>
    private readonly List<string> errors = new();

    private AreaWorld(ChallengeWorld inner)
    {
        Inner = inner;
        Engine.Log.MessageReceived += OnLog;
    }

    private void OnLog(string message, string stack, Engine.LogType type)
    {
        // Everything but Info is kept, with the stack cut to 600 characters; Math.Min keeps the
        // range valid for shorter stacks.
        if (type != Engine.LogType.Info) lock (errors) errors.Add(type + ": " + message + " " + stack[..Math.Min(stack.Length, 600)]);
    }

    public ChallengeWorld Inner { get; }
    public Engine.Hosting.HeadlessHost Host => Inner.Host;
    public TopicLog Log => Inner.Log;
    public long PlayerId => DataCache.User!.playerid;
    public PlayerRecord Record => Inner.Server.Players.Find(PlayerId)!;

    public static async Task<AreaWorld> StartAsync(Action<PlayerRecord> state, int locks = 8, Action<System.Text.Json.Nodes.JsonObject>? masters = null)
    {
        var now = DateTimeOffset.UtcNow;
        var tables = AreaProgressServerTests.Masters(now, locks);
        masters?.Invoke(tables);
        var world = new AreaWorld(await ChallengeWorld.StartAsync(now, tables));
        world.Inner.LogIn();
        SettingsStore.SetInt(Veko.Service.Topic.NavigationModal.CallPhase.FirstVisitAreaChange, 1);
        GameContext.gamePhase = GameContext.GP.NotSet;
        GameContext.areaListStartRoVoiceOn = true;
        GameContext.areaListDefaultTabIsRestore = false;
        // The server record must change before the two calls below, since they copy it into the
        // cache; called first, they would leave the screens showing the state from before the
        // edit.
        world.Inner.Server.Players.Update(world.PlayerId, state);
        world.Inner.Call<UserApi>(new() { ["playerid"] = world.PlayerId });
        world.Inner.Call<Area>(new() { ["playerid"] = world.PlayerId, ["area_id"] = 1L });
        return world;
    }

    public T Open<T>(string path, object? data = null, bool overlap = false) where T : ModalBase
    {
        Publisher.Publish(overlap ? ModalTopic.Request.OpenToOverlap : ModalTopic.Request.Open, path, data);
        try
        {
            Host.RunUntil(() => ModalService.instance!.store.ContainsKey(path), 10, path + " open");
        }
        catch (TimeoutException e)
        {
            // A bare timeout says little, so the logged errors and the last 25 topics are added,
            // with the first exception kept as the inner one.
            throw new TimeoutException($"{e.Message}; errors: {string.Join(" | ", errors.TakeLast(3))}; topics: {string.Join(" ", Log.Entries.Select(x => x.Topic).TakeLast(25))}", e);
        }
        var modal = (T)ModalService.instance!.store[path];
        Host.Step(2);
        return modal;
    }

    public AreaListModal OpenList()
    {
        var list = Open<AreaListModal>("AreaListModal");
        // The pattern also fails while canvasGroup is null, so the wait covers both creation and
        // fade-in.
        Host.RunUntil(() => list.modalOn && list.canvasGroup is { alpha: >= 1 }, 10, "list shown");
        return list;
    }

    public bool IsOpen(string path) => ModalService.instance!.store.ContainsKey(path);

    /// <summary>Selects the restoration tab as a tap on it does, and waits for the switch to end.</summary>
    public void ShowRestoration(AreaListModal list)
    {
        Host.Advance(0.5);
        list.toggleRestoreArea!.isOn = true;
        Host.RunUntil(() => !list.toggleChanging && list.canvasGroupRestore!.alpha >= 1, 5, "restoration tab");
        Host.Advance(0.5);
    }

    public static Transform Cell(GameObject? scrollView, long id) =>
        scrollView!.transform.Find("Viewport/Contents/" + id) ?? throw new InvalidOperationException($"no cell {id}");

    public async ValueTask DisposeAsync()
    {
        // The log event is static and would otherwise keep this world alive and recording.
        Engine.Log.MessageReceived -= OnLog;
        GameContext.gamePhase = GameContext.GP.NotSet;
        GameContext.areaListImmediatelyAfterUnlockAll = false;
        GameContext.wumoTalkWatchNowList.Clear();
        await Inner.DisposeAsync();
    }
}
