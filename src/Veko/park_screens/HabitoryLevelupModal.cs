using System.Globalization;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using static Veko.UI.ToySheetParts;

namespace Veko.UI;

/// <summary>The notice that the habitory level went up, with the coins and pkpk it brought.</summary>
public sealed class HabitoryLevelupModal : BounceModalBase
{
    public long gainCoin;
    public long gainPkpk;

    public override void Setup(object? data)
    {
        this.Publish(Service.Topic.Audio.Request.Voice.Play, Veko.Audio.Voice.HabitoryLevelup);
        SetText(transform, "Panel/Text", CommonString.Red + "はびとりーLv.</color>がアップしました！");
        if (data is HabitoryLevelup levelup)
            SetText(transform, "Panel/Habitory/Level", levelup.after_level.ToString(CultureInfo.InvariantCulture));
        gainCoin = DataCache.ServerConfig?.habitory_levelup_take_coin ?? 0;
        gainPkpk = DataCache.ServerConfig?.habitory_levelup_take_pkpk ?? 0;
        // The coins fly in on close but are not written out.
        SetText(transform, "Panel/Reward1/1/Number", FriendNotice.Amount(gainPkpk));
    }

    public override void OnClose() => FriendNotice.FlyIn(this, gainCoin, gainPkpk);
}
