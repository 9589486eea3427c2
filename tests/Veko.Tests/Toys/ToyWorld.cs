using Engine;
using Tellun;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Challenges;
using Veko.UI;

namespace Veko.Tests.Toys;

/// <summary>A logged-in player whose toys, materials and rests are set on the server and read back as the game reads them.</summary>
internal sealed class ToyWorld : IAsyncDisposable
{
    private ToyWorld(ChallengeWorld world) => World = world;

    public ChallengeWorld World { get; }
    public long PlayerId => DataCache.User!.playerid;

    public static async Task<ToyWorld> StartAsync(Action<PlayerRecord>? state = null)
    {
        var world = await ChallengeWorld.StartAsync(DateTimeOffset.UtcNow);
        world.LogIn();
        var toys = new ToyWorld(world);
        if (state is not null) toys.Change(state);
        return toys;
    }

    /// <summary>Changes the stored player and logs in again, so the game's cache holds the new state (areas included).</summary>
    public void Change(Action<PlayerRecord> state)
    {
        World.Server.Players.Update(PlayerId, state);
        // A login's toys are merged into the cache: toys the new state no longer holds must go first.
        DataCache.UserToyDict.Clear();
        World.Call<UserLogin>();
        World.Call<Area>(new Dictionary<string, object?> { ["area_id"] = 1L, ["playerid"] = PlayerId });
    }

    public PlayerRecord Stored => World.Server.Players.Find(PlayerId)!;

    /// <summary>Opens a modal as the given request would and runs until it has opened; the screen's start-up has run.</summary>
    public T Open<T>(string path, object? data, string topic = Veko.Service.Topic.Modal.Request.Open) where T : ModalBase
    {
        Publisher.Publish(topic, path, data);
        World.Host.RunUntil(() => ModalService.instance!.store.GetValueOrDefault(path) is T, 15, path + " open");
        World.Host.Step(3);
        return (T)ModalService.instance!.store[path];
    }

    public void Run(float seconds) => World.Host.Step((int)MathF.Ceiling(seconds * Application.targetFrameRate));

    public bool IsOpen(string path) => ModalService.instance!.store.ContainsKey(path);

    public ValueTask DisposeAsync() => World.DisposeAsync();
}
