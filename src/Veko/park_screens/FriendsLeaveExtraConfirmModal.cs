using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using ToySpot = Veko.Service.API.Model.ToySpot;
using ModalTopic = Veko.Service.Topic.Modal;
using SE = Veko.Service.Topic.Audio.Request.SE;

namespace Veko.UI;

/// <summary>
/// Coins for a friend's longer stay: shows the price and a confirm button (off when the coins are
/// short). The server takes the coins and sets the new leave time; the park is told it and the
/// result opens. A friend gone meanwhile leaves only the leave text.
/// </summary>
public sealed class FriendsLeaveExtraConfirmModal : FadeModalBase
{
    public const int SoundConfirm = 5;

    public Text? textCoin;
    public Button? buttonConfirm;
    public GameObject? leaveExtra;
    public Text? textLeaveEnd;
    public float buttonTimer;
    // The extension asked and not yet answered: a tap meanwhile would buy it a second time.
    private bool asking;
    public ApiRequestParams apiRequestParams = new();
    public ToySpot? toySpot;

    /// <summary>The request's fields, captured when the modal opened.</summary>
    public sealed record ApiRequestParams
    {
        public long areaId { get; init; }
        public long areaRestNo { get; init; }
        public long toyId { get; init; }
        public long toySpotNo { get; init; }
        public long friendId { get; init; }
        public long beforeCoin { get; init; }

        public Dictionary<string, object?> ToParams() => new()
        {
            ["area_id"] = areaId,
            ["area_rest_no"] = areaRestNo,
            ["toy_id"] = toyId,
            ["toy_spot_no"] = toySpotNo,
            ["friend_id"] = friendId,
            ["before_coin"] = beforeCoin,
        };
    }

    /// <summary>The friend was on no spot of the area when the modal opened: it closes unseen.</summary>
    public bool friendGone;

    public FriendsLeaveExtraConfirmModal() => fadeModalPlayTime = 0.125f;

    public override IEnumerator OpenAnimation()
    {
        if (!friendGone) return base.OpenAnimation();
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = 0;
        return Enumerable.Empty<object?>().GetEnumerator();
    }

    // The modal service takes no close while this open runs: ask once the modal is on the stack.
    private IEnumerator CloseOnceOpen()
    {
        while (GameContext.GetModalStackPeek() != Modal.FriendsLeaveExtraConfirm) yield return null;
        this.Publish(ModalTopic.Request.Close);
    }

    public static long Price => DataCache.ServerConfig?.user_area_rest_toy_spot_friend_tension_up_coin ?? 0;

    public override void Setup(object? data)
    {
        long friendId = data is long id ? id : 0;
        long areaId = DataCache.User?.last_accessed_area_id ?? 0;
        DataCache.UserAreaDict.TryGetValue(areaId, out UserArea? area);
        Veko.Service.API.Model.AreaRest? rest = area?.GetAreaRestByFriendId(friendId);
        toySpot = area?.GetToySpotByFriendId(friendId);
        if (friendId <= 0 || rest is null || toySpot is null)
        {
            friendGone = true;
            StartRoutine(CloseOnceOpen());
            return;
        }
        apiRequestParams = new ApiRequestParams
        {
            friendId = friendId,
            beforeCoin = DataCache.User?.coin ?? 0,
            areaId = areaId,
            areaRestNo = rest.rest_no,
            toyId = toySpot.toy_id,
            toySpotNo = toySpot.toy_spot_no,
        };
        Initialize();
    }

    public void Initialize()
    {
        long price = Price;
        if (textCoin) textCoin!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,0}", price);
        if (buttonConfirm)
        {
            buttonConfirm!.onClick.RemoveAllListeners();
            buttonConfirm.onClick.AddListener(TensionUp);
            buttonConfirm.interactable = (DataCache.User?.coin ?? 0) >= price;
        }
        if (textLeaveEnd) textLeaveEnd!.text = string.Format("{0}は\nどこかにあそびにいくようです", Friend.GetById(apiRequestParams.friendId)?.name ?? "");
        if (toySpot is not null && !toySpot.IsFriendLeave()) FriendsLeaveExit();
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    // Nothing was bought: the server's message takes the place of the modals, and the park shows the
    // balance the server answered.
    private static void Refused() => Publisher.Publish("Main.Notice.UserCoinUpdate", DataCache.User?.coin ?? 0L);

    public void FriendsLeaveExit()
    {
        leaveExtra?.SetActive(false);
        textLeaveEnd?.gameObject.SetActive(true);
    }

    public void TensionUp()
    {
        if (buttonTimer > 0 || asking) return;
        buttonTimer = 1f;
        if (toySpot is null || !toySpot.IsFriendLeave())
        {
            FriendsLeaveExit();
            return;
        }
        this.Publish(SE.PlayName, SoundConfirm);
        asking = true;
        ApiUtil.Request<UserAreaRestToySpotFriendTensionUp>(apiRequestParams.ToParams(), ApiResult);
    }

    public void ApiResult(ResponseParser parser)
    {
        asking = false;
        if (parser.HasMessage)
        {
            Refused();
            return;
        }
        long friendId = apiRequestParams.friendId;
        long areaId = DataCache.User?.last_accessed_area_id ?? 0;
        ToySpot? spot = DataCache.UserAreaDict.TryGetValue(areaId, out UserArea? area) ? area.GetToySpotByFriendId(friendId) : null;
        if (spot is not null) Publisher.Publish("Main.Request.UpdateFriendsLeaveAt", friendId, spot.friendLeaveAt);
        Publisher.Publish("Main.Notice.UserCoinUpdate", DataCache.User?.coin ?? 0L);
        Publisher.Publish("Main.Notice.UserCurrentStatusAreaUpdate");
        if (spot is not null) Publisher.Publish(ModalTopic.Request.Open, Modal.FriendsLeaveExtraResult, (object?)spot);
    }
}
