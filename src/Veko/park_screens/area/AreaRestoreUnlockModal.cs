/*
 * Asks the player to confirm paying for the removal of one generation lock, sends the request and
 * reports the outcome. Setup only stores the order and Start fills the texts from it, so the order
 * must arrive first. Unlock starts the routine Unlock_, which waits for the answer and then looks
 * in DataCache to learn whether the lock is gone. buttonTimer, asking and the shared
 * GameContext.gamePhase together decide which taps count.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Service.Topic;
using ModalTopic = Veko.Service.Topic.Modal;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

/// <summary>The removal of one generation lock: its name and price, the request, then the list's completion chain.</summary>
public sealed class AreaRestoreUnlockModal : FadeModalBase
{
    public const string Path = "AreaRestoreUnlockModal";
    public const string Tail = "を解除するよ";

    public Text? lockNameText1, lockNameText2, needCoinText;
    public float buttonTimer;
    public AreaLockOrder? alo;

    private Routine? unlocking;
    // The removal asked and not yet answered: a tap meanwhile would send a second removal, whose refusal then
    // stands in for the answer that carries the removal's rewards.
    private bool asking;

    public override void Setup(object? data) => alo = data as AreaLockOrder;

    protected override void Start()
    {
        // For the first half second neither Unlock nor CloseButtonSp reacts, so a tap carried over
        // from the previous screen has no effect.
        buttonTimer = 0.5f;
        string name = alo?.name ?? "";
        if (lockNameText1) lockNameText1!.text = name;
        if (lockNameText2) lockNameText2!.text = CommonString.Red + name + "</color>" + CommonString.DarkBlue + Tail + "</color>";
        if (needCoinText) needCoinText!.text = AreaOtherUnlockModal.FormatCost(alo?.needCoin ?? 0);
        OnBackWhenTop(Path, CloseButtonSp);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void Unlock()
    {
        if (buttonTimer > 0 || alo is null || asking) return;
        if (unlocking is not null) StopRoutine(unlocking);
        unlocking = StartRoutine(Unlock_(alo));
    }

    private IEnumerator Unlock_(AreaLockOrder row)
    {
        GameContext.gamePhase = GameContext.GP.AreaRestoreUnlockExecute;
        buttonTimer = 1;
        this.Publish(AudioTopic.Request.SE.PlayName, 5);
        var castResult = new TavomanCastResult();
        bool answered = false;
        asking = true;
        ApiUtil.Request<UserGenerationLockUnlock>(new Dictionary<string, object?>
        {
            ["playerid"] = DataCache.User?.playerid ?? 0L,
            ["generation_lock_id"] = row.id,
        }, parser =>
        {
            // An answer without a cast result keeps the empty one made above, so the success
            // notice carries a non-null value.
            castResult = parser.GetTavomanCastResult() ?? castResult;
            answered = true;
        });
        while (!answered) yield return null;
        asking = false;
        // A refused removal (its message already shown) leaves the lock in place.
        if (!DataCache.UserGenerationUnlocksDict.ContainsKey(row.id))
        {
            // Releasing the phase lets CloseButtonSp work again. The success path leaves it set,
            // so closing stays refused until other code changes the phase.
            GameContext.gamePhase = GameContext.GP.NotSet;
            this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
            yield break;
        }
        this.Publish(AreaListModal.AreaRestoreUnlockNotice, row, (TavomanCastResult?)castResult);
        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        yield return null;
    }

    public void CloseButtonSp()
    {
        // The phase is checked besides the timer because the answer may take longer than the one
        // second that Unlock_ sets.
        if (buttonTimer > 0 || GameContext.gamePhase == GameContext.GP.AreaRestoreUnlockExecute) return;
        buttonTimer = 1;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }
}
