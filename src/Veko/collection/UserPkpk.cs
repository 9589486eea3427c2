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

    // A local server answers within the frame the request went out, before a screen's opening routine
    // gets to wait for the notice; the screens compare these counts instead of catching the notice.
    private static long refreshesSent;
    private static long refreshesAnswered;

    // A new engine (each test host) starts with no refresh outstanding.
    static UserPkpk() => Engine.Hosting.EngineLoop.RegisterReset(ResetForTests);

    /// <summary>Player requests the counters have sent since start-up.</summary>
    public static long RefreshesSent => refreshesSent;

    /// <summary>Of those, the ones answered and drawn.</summary>
    public static long RefreshesAnswered => refreshesAnswered;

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
        refreshesSent++;
        ApiUtil.Request<UserApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, _ =>
        {
            refreshesAnswered++;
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
    /// A routine that ends once every player request sent so far has been answered: at once when the
    /// answers came already, else on the next "Main.Notice.UserPkpkUpdateFinished" that settles them.
    /// </summary>
    public static IEnumerator WaitRefreshed()
    {
        long sent = refreshesSent;
        while (refreshesAnswered < sent) yield return null;
    }

    /// <summary>Forgets the counts (tests start each world afresh).</summary>
    public static void ResetForTests() => refreshesSent = refreshesAnswered = 0;
}
