using System.Collections;
using Engine;
using Veko.Service.API;
using Veko.UI;
using ToySpot = Veko.Service.API.Model.ToySpot;

namespace Veko.Service;

/// <summary>The stay-extension gauge: the share of the longest extension still left, refreshed every second.</summary>
public sealed class SliderGaugeController : Behaviour
{
    private const string CountdownRoutine = "Countdown";

    public BarImage? barImage;
    public ToySpot? toySpot;
    public float friendsLeaveExtraMaxSeconds;

    public void Initialize(ToySpot spot)
    {
        toySpot = spot;
        friendsLeaveExtraMaxSeconds = (DataCache.ServerConfig?.user_area_rest_toy_spot_friend_tension_up_max_min ?? 0) * 60f;
        RestartCountdown();
    }

    // The panel may still be hidden when it is filled; the countdown then starts when it shows.
    protected override void OnEnable()
    {
        if (toySpot is not null) RestartCountdown();
    }

    private void RestartCountdown()
    {
        if (!isActiveAndEnabled) return;
        StopRoutine(CountdownRoutine);
        StartRoutine(CountdownRoutine, Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            barImage?.Set(FriendsLeaveExtraGaugeValue());
            yield return new WaitSeconds(1f);
        }
    }

    /// <summary>0 once the stay has ended (or without a longest extension); else the seconds left over the longest extension.</summary>
    public float FriendsLeaveExtraGaugeValue()
    {
        long left = toySpot?.FriendLeaveLastSeconds() ?? 0;
        if (left <= 0 || friendsLeaveExtraMaxSeconds <= 0) return 0f;
        return left / friendsLeaveExtraMaxSeconds;
    }
}
