using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.Topic;
using ModalTopic = Veko.Service.Topic.Modal;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

/// <summary>
/// The coin unlock of a locked area: its picture, the price shown (the server charges its own), and
/// the request; the list carries on once the server has given the area.
/// </summary>
public sealed class AreaOtherUnlockModal : FadeModalBase
{
    public const string Path = "AreaOtherUnlockModal";
    public const string Tail = "を復旧するよ";

    public Text? costText;
    public float buttonTimer;
    public long areaId;
    // The unlock asked and not yet answered: a tap meanwhile would send a second unlock, whose answer would carry the
    // list on a second time or stand in for the first with a refusal.
    private bool asking;

    public override void Setup(object? data) => areaId = data is long id ? id : 0;

    protected override void Start()
    {
        buttonTimer = 0;
        var area = Master.Area.GetById(areaId);
        this.Publish(AudioTopic.Request.Voice.AreaName, (int)areaId);
        int cost = AreaUnlimit.GetNextCost();
        AreaScreenText.ShowArea(transform, area, Tail);
        if (costText) costText!.text = FormatCost(cost);
        OnBackWhenTop(Path, CloseButtonSp);
    }

    public static string FormatCost(int cost) => cost.ToString("#,##0", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void Unlock()
    {
        if (buttonTimer > 0 || asking) return;
        GameContext.gamePhase = GameContext.GP.AreaOtherUnlockExecute;
        buttonTimer = 1;
        asking = true;
        this.Publish(AudioTopic.Request.SE.PlayName, 5);
        this.Publish(AudioTopic.Request.Voice.Play, Veko.Audio.Voice.AreaRestore);
        ApiUtil.Request<AreaOtherUnlock>(new Dictionary<string, object?>
        {
            ["area_id"] = areaId,
            ["playerid"] = DataCache.User?.playerid ?? 0L,
        }, _ =>
        {
            asking = false;
            Answered();
        });
    }

    private void Answered()
    {
        // A refused unlock (its message already shown) leaves the area locked: back to the list's choice.
        if (!DataCache.UserAreaDict.ContainsKey(areaId))
        {
            GameContext.gamePhase = GameContext.GP.NotSet;
            this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
            return;
        }
        this.Publish(AreaListModal.AreaOtherUnlockNotice, areaId);
        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
    }

    public void CloseButtonSp()
    {
        if (buttonTimer > 0 || GameContext.gamePhase == GameContext.GP.AreaOtherUnlockExecute) return;
        buttonTimer = 1;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }
}
