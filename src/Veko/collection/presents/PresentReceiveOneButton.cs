/*
 * Sends one present's id to the server on a tap and, once the answer is in, opens the notice and
 * then tells the rest of the box to refresh. ArmButton ties Tap to the click, Tap sends the
 * request, and its callback starts Received. Two things hold taps back: buttonTimer for a set
 * time, and asking until the answer comes.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>A row's receive button: takes its one present from the server, then shows its notice.</summary>
public sealed class PresentReceiveOneButton : OpenButtonBase
{
    public UserPresent? presentData;
    public float buttonTimer;
    // The present asked for and not yet answered: a tap meanwhile would ask for it again.
    private bool asking;

    public override OpenType openType => OpenType.Overlap;

    public override string path => PresentTopics.ReceiveOneModal;

    public override object? data => presentData;

    /// <summary>
    /// The timer starts full, so a tap just after the row appears is ignored too.
    /// </summary>
    protected override void Awake() => buttonTimer = GameContext.tapOkTime;

    public override void ArmButton() => GetComponent<Button>()?.onClick.AddListener(Tap);

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void Tap()
    {
        if (buttonTimer > 0 || presentData is null || asking) return;
        buttonTimer = GameContext.tapOkTime;
        asking = true;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, Audio.SE.SE11);
        var fields = new Dictionary<string, object?>
        {
            ["user_present_ids"] = new[] { presentData.id },
            ["playerid"] = DataCache.User?.playerid ?? 0L,
        };
        ApiUtil.Request<UserPresentReceive>(fields, _ =>
        {
            asking = false;
            StartRoutine(Received());
        });
    }

    private IEnumerator Received()
    {
        PublishOpen();
        // The frame's wait puts the request to open the notice ahead of the three refresh topics.
        yield return null;
        this.Publish(PresentTopics.ListUpdate);
        this.Publish(PresentTopics.Received);
        this.Publish(PresentTopics.PkpkCoinUpdate);
    }
}
