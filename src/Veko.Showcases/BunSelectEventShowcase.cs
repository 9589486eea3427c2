using Veko.LocalServer.Faults;

namespace Veko.Showcases;

/// <summary>
/// "bun-select-reload", "bun-select-maintenance": the server answers the bun selection counter's player
/// request with a stopping event, once; the bun button is tapped, and the game is the player's from there
/// (the event's notice, タイトルへ, the park again and its screens).
/// </summary>
public sealed class BunSelectEventShowcase(string name, string serverEvent, string shows) : BunParkShowcase
{
    public override string Name => name;
    public override string Description => shows;

    public static BunSelectEventShowcase ForceReload() =>
        new("bun-select-reload", "force-reload", "the bun selection's counter answered by a forced reload: its notice, then the game played on by hand");

    public static BunSelectEventShowcase Maintenance() =>
        new("bun-select-maintenance", "maintenance", "the bun selection's counter answered by maintenance: its notice, then the game played on by hand");

    protected override IEnumerator InPark(Behaviour runner)
    {
        if (Server is null)
        {
            Shown($"{Name}: no server of its own to arm, nothing shown");
            yield break;
        }
        // The counter asks for the player record as the selection opens: the next such request gets the event.
        var answered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Server.Faults.Arm(ServerFault.WithEvent(serverEvent, endpoint: "api/user") with { Handled = _ => answered.TrySetResult() });
        yield return TapBunButtonUntil(() => answered.Task.IsCompleted);
        Shown($"{Name} shown");
    }
}
