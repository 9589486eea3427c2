using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// The premium-currency counter. Its creation asks the server for the player record, so a screen that
/// carries one waits for its first answer before it shows; <see cref="WaitRefreshed"/> is that wait.
/// </summary>
public sealed class UserPkpk : Behaviour
{
    public Text? text;

    // Player requests this counter sent that are not answered yet. Kept by the counter, not the process: an
    // answer a stopping server event swallows never comes, and must not hold the screens of a later scene.
    private int unanswered;

    /// <summary>Whether a player request of this counter is still out.</summary>
    public bool Refreshing => unanswered > 0;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (text) text!.text = (DataCache.User?.pkpk ?? 0).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
        UpdateDisplayStep1(true);
        this.Subscribe<bool>(CounterTopics.PkpkUpdate, UpdateDisplayStep1);
    }

    public void UpdateDisplayStep1(bool callUserApi)
    {
        if (!callUserApi)
        {
            UpdateDisplayStep2();
            return;
        }
        unanswered++;
        ApiUtil.Request<UserApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, _ =>
        {
            unanswered--;
            UpdateDisplayStep2();
        });
    }

    public void UpdateDisplayStep2()
    {
        // The screen may have closed while the request was out: the label is gone, the notice still counts.
        if (text) text!.text = CounterTopics.Amount(DataCache.User?.pkpk ?? 0);
        Publisher.Publish(CounterTopics.PkpkUpdateFinished);
    }

    /// <summary>
    /// A routine that ends once the premium-currency counters of <paramref name="screen"/> have their player
    /// requests answered: at once when the answers came already (a local server answers within the frame
    /// the request went out, before a screen's opening routine gets to wait for the notice). Counters of
    /// other screens are not waited for; a screen without one does not wait.
    /// </summary>
    public static IEnumerator WaitRefreshed(Component screen)
    {
        var counters = screen.gameObject.GetComponentsInChildren<UserPkpk>(includeInactive: true);
        while (counters.Any(c => c && c.Refreshing)) yield return null;
    }
}
