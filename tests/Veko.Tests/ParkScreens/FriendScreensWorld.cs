using Engine;
using Engine.Rendering;
using Master;
using Tellun;
using Veko.LocalServer;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.Tests.UI;
using Veko.UI;

namespace Veko.Tests.ParkScreens;

/// <summary>
/// A logged-in player against the local server with the master tables applied, the modal service
/// running and every picture answered at once; the player's friends and spots are put on the server.
/// </summary>
internal sealed class FriendScreensWorld : IAsyncDisposable
{
    public const long Panda = 10001001, Lion = 10001002, Capybara = 10002001, Penguin = 10002002, WhiteTiger = 10003001, Elephant = 10004001;

    private FriendScreensWorld(ApiWorld api) => Api = api;

    public ApiWorld Api { get; }
    public Engine.Hosting.HeadlessHost Host => Api.Host;
    public long PlayerId => DataCache.User!.playerid;
    public List<(int Id, bool Discover)> NameVoices { get; } = new();
    private readonly Subscriber voices = new();

    public static async Task<FriendScreensWorld> StartAsync(ServerRules? rules = null)
    {
        var api = await ApiWorld.StartAsync(new LocalServerOptions { Rules = rules ?? new ServerRules() }, screens: true);
        CompositionRoot.InstallSeams();
        var world = new FriendScreensWorld(api);
        LoggedInScreens.Prepare(api);
        SettingsStore.SetInt(Veko.Service.Topic.NavigationModal.CallPhase.FirstVisitFriendArchive, 1);
        world.voices.Subscribe<int, bool>(Veko.Service.Topic.Audio.Request.Voice.FriendName, (id, discover) => world.NameVoices.Add((id, discover)));
        return world;
    }

    /// <summary>Gives the player these friends on the server (and, with <paramref name="cached"/>, in the client's cache too).</summary>
    public void Meet(bool cached, params PlayerFriend[] friends)
    {
        Api.Server.Players.Update(PlayerId, p => p.Friends.AddRange(friends));
        if (cached) Api.Call<UserFriendApi>(new Dictionary<string, object?> { ["playerid"] = PlayerId });
    }

    public static PlayerFriend Friend(long id, long appeared = 1, long level = 1, long exp = 0, bool newable = false) =>
        new() { FriendId = id, TotalAppeared = appeared, Level = level, Exp = exp, Newable = newable };

    public T Open<T>(string path, object? data, bool overlap = false) where T : ModalBase
    {
        Publisher.Publish(overlap ? Veko.Service.Topic.Modal.Request.OpenToOverlap : Veko.Service.Topic.Modal.Request.Open, path, data);
        Api.RunUntil(() => ModalService.instance!.store.ContainsKey(path) && !ModalService.instance.triggered, path + " open");
        Host.Step();
        return (T)ModalService.instance!.store[path];
    }

    /// <summary>A friend staying on spot 1 of rest 1 in area 1 with a toy, for <paramref name="staySeconds"/> more seconds; the area is loaded into the cache.</summary>
    public void Stay(long friendId, long staySeconds, long toyId = 1)
    {
        long now = Api.Clock.GetUtcNow().ToUnixTimeSeconds();
        Api.Server.Players.Update(PlayerId, p =>
        {
            p.LastAccessedAreaId = 1;
            p.Rests.RemoveAll(r => r.AreaId == 1);
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 1, ToyId = toyId, Spots = [new PlayerSpot { SpotNo = 1, FriendId = friendId, VisibleEnd = now + staySeconds }] });
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 2 });
        });
        Api.Call<Veko.Service.API.Area>(new Dictionary<string, object?> { ["area_id"] = 1L, ["playerid"] = PlayerId });
    }

    public PlayerRecord Stored => Api.Server.Players.Find(PlayerId)!;

    public int Responses(string api) => Api.Bus.Count(t => t.StartsWith("Veko.API.Response." + api, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        voices.Dispose();
        ModalService.ShutDown();
        ImageAsync.PictureLoader = ImageAsync.LoadFromBundles;
        GameContext.generation2ndRecovered = false;
        await Api.DisposeAsync();
    }
}
