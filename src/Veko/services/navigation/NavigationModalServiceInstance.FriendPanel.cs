/*
 * Fills the name and record panels of the speech box and serves the record panel's two buttons.
 * DrawNavigationModal calls FillFriendPanel once the screen is instantiated and stored in naviObj,
 * which the stay-extension block and the delayed button look up again. FillFriendPanel stores the
 * shown friend in the static friendId, and both button routines read it when tapped. Each routine
 * that opens its modal also requests the next page, so the talk moves on beneath it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using FriendLevelup = Master.FriendLevelup;
using ToySpot = Veko.Service.API.Model.ToySpot;
using Veko.UI;
using Phase = Veko.Service.Topic.NavigationModal.CallPhase;

namespace Veko.Service;

// The record panel of a tapped friend's talk: name, taxonomy, generation, level, experience,
// appearances, and the stay-extension block with its gauge and the two buttons that lead on.
public sealed partial class NavigationModalServiceInstance
{
    public const float FriendArchiveButtonDelay = 0.5f;
    /// <summary>
    /// Positive distance; FillFriendPanel negates it to move the panels down.
    /// </summary>
    public const float SafeAreaPanelDrop = 50f;
    private const string FriendRecordButtonPath = "Panel/FriendRecordPanel/View/Status/FriendRecordButton";
    private const string StatusPath = "Panel/FriendRecordPanel/View/Status/";

    /// <summary>The panels show for a friend's park talk once the tutorial is over and no bun result is on screen.</summary>
    public static bool FriendPanelShown(string callPhase, int faceId) =>
        callPhase == Phase.Habitory && GameContext.CheckTutorialIsEnd() && faceId is >= 10000000 and <= 19999999
        && !GameContext.tavomanCastResultProcessNow;

    /// <summary>How far the name panel moves for a name of <paramref name="length"/> characters.</summary>
    public static float NamePanelShift(int length) => length < 11 ? 20 - (length - 2) * 20 : -160;

    /// <summary>
    /// Needs naviObj to be the object that owns root, because InitializeTension searches naviObj.
    /// Run it once per instantiated screen: the moves are relative, so a second run would shift the
    /// panels again.
    /// </summary>
    private void FillFriendPanel(Transform root, string callPhase, int faceId)
    {
        GameObject? namePanel = root.Find("Panel/FriendName")?.gameObject;
        GameObject? recordPanel = root.Find("Panel/FriendRecordPanel")?.gameObject;
        FriendEntity? row = FriendPanelShown(callPhase, faceId) ? Friend.GetById(faceId) : null;
        if (row is null)
        {
            // Also reached when the phase and id qualify but the friend table has no such row.
            // friendId keeps its earlier value.
            namePanel?.SetActive(false);
            recordPanel?.SetActive(false);
            return;
        }

        friendId = faceId;
        // A friend without a record leaves this null, and the panel then shows level, experience
        // and appearances as 0.
        DataCache.UserFriendDict.TryGetValue(faceId, out UserFriend? record);
        namePanel?.transform.Find("GenerationIcon")?.GetComponent<FriendsGenerationImage>()?.View(faceId);

        long level = record?.level ?? 0;
        SetText(root, StatusPath + "Level/Value", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Experience needed for the level after the current one; 0 is taken as the top level,
        // giving "MAX" and a full bar and avoiding a division by zero. With 30 gained of 120
        // needed, the text is "30/120" and the bar 0.25.
        long need = FriendLevelup.NeedExpToLevel((int)(level + 1));
        long inLevel = record?.expInCurrentLevel ?? 0;
        SetText(root, StatusPath + "Exp/Value", need == 0 ? "MAX" : $"{inLevel}/{need}");
        root.Find(StatusPath + "Exp/Bar/Value")?.GetComponent<BarImage>()?.Set(need == 0 ? 1f : (float)inLevel / need);
        SetText(root, StatusPath + "Appear/Value", (record?.total_appeared ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));

        if (namePanel is not null)
        {
            // Counts text elements rather than UTF-16 units, so a combined character counts once.
            // Three characters move the panel by 0, five by -40, eleven or more by -160.
            Move(namePanel.transform, NamePanelShift(new System.Globalization.StringInfo(row.name).LengthInTextElements), 0);
            SetText(namePanel.transform, "Taxonomy", row.GetTaxonomyForNameLavel());
            SetText(namePanel.transform, "Name", row.name);
        }
        if (GameContext.safeAreaExists)
        {
            // Adds to the sideways shift above: a five-character name ends up moved by (-40, -50).
            if (namePanel is not null) Move(namePanel.transform, 0, -SafeAreaPanelDrop);
            if (recordPanel is not null) Move(recordPanel.transform, 0, -SafeAreaPanelDrop);
        }

        InitializeTension(friendId);
        // Locked until WaitForFriendArchiveButton has run, so a tap in the talk's first moments
        // cannot open the archive.
        if (root.Find(FriendRecordButtonPath)?.GetComponent<Button>() is { } detail) detail.interactable = false;
        StartRoutine(WaitForFriendArchiveButton(FriendArchiveButtonDelay));
        namePanel?.SetActive(true);
        recordPanel?.SetActive(true);
    }

    /// <summary>
    /// The configured price doubles as the switch: zero or a missing config turns the stay
    /// extension off.
    /// </summary>
    public static bool IsFriendsLeaveExtra() => (DataCache.ServerConfig?.user_area_rest_toy_spot_friend_tension_up_coin ?? 0) > 0;

    /// <summary>
    /// Sets every part of the block to shown or hidden explicitly, so it can run again on the same
    /// screen; without a screen it does nothing.
    /// </summary>
    public void InitializeTension(long friendId)
    {
        Transform? record = naviObj?.transform.Find("Panel/FriendRecordPanel");
        if (record is null) return;
        GameObject? leaveExtra = record.Find("LeaveExtra")?.gameObject;
        GameObject? border = record.Find("Border")?.gameObject;
        if (!IsFriendsLeaveExtra())
        {
            leaveExtra?.SetActive(false);
            border?.SetActive(false);
            return;
        }
        long price = DataCache.ServerConfig!.user_area_rest_toy_spot_friend_tension_up_coin;
        buttonFriendsLeaveExtra = leaveExtra?.transform.Find("CostView/Cost")?.GetComponent<Button>();
        // Having exactly the price is enough; a missing user counts as 0 coins.
        if (buttonFriendsLeaveExtra is not null) buttonFriendsLeaveExtra.interactable = (DataCache.User?.coin ?? 0) >= price;
        GameObject? tension = leaveExtra?.transform.Find("TensionView")?.gameObject;
        // Hidden first, so the gauge appears only if the check below finds an extended stay.
        tension?.SetActive(false);
        leaveExtra?.SetActive(true);
        border?.SetActive(true);
        // Groups thousands: 1500 is shown as "1,500".
        if (leaveExtra is not null)
            SetText(leaveExtra.transform, "CostView/Cost/Layout/Text", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,0}", price));

        long areaId = DataCache.User?.last_accessed_area_id ?? 0;
        // Looks only in the area the player last accessed; an unknown area or a friend without a
        // spot there leaves the gauge hidden.
        ToySpot? spot = DataCache.UserAreaDict.TryGetValue(areaId, out UserArea? area) ? area.GetToySpotByFriendId(friendId) : null;
        if (spot is { tension_up: true } && tension is not null)
        {
            tension.SetActive(true);
            tension.transform.Find("Last")?.GetComponent<SliderGaugeController>()?.Initialize(spot);
        }
    }

    public IEnumerator WaitForFriendArchiveButton(float waitTime)
    {
        yield return new WaitRealSeconds(waitTime);
        // Looked up afresh because the talk may have closed during the wait, leaving naviObj null.
        if (naviObj && naviObj!.transform.Find(FriendRecordButtonPath)?.GetComponent<Button>() is { } detail) detail.interactable = true;
    }

    public void CallFriendArchiveModal() => StartRoutine(CallFriendArchiveWork());

    public void OpenFriendsLeaveExtraConfirmModal() => StartRoutine(nameof(OpenFriendsLeaveExtraConfirmModalWork), OpenFriendsLeaveExtraConfirmModalWork());

    private IEnumerator CallFriendArchiveWork()
    {
        if (friendId <= 0) yield break;
        FriendEntity? row = Friend.GetById(friendId);
        if (row is null) yield break;
        DataCache.UserFriendDict.TryGetValue(friendId, out UserFriend? record);
        // The condition holds for a special friend, or for one that has appeared at least once.
        var order = new FriendViewOrder(row, record, () => row.IsSpecial() || record is { total_appeared: >= 1 }, record?.newable ?? false, visibleLevel: true);
        this.Publish("Audio.Request.SE.PlayName", 3);
        string? modal = row.categoryid switch
        {
            2 => "FriendsDetailModalCategory2",
            1 => "FriendsDetailModalCategory1",
            _ => null,
        };
        // A category other than 1 or 2 opens no modal, yet the page still turns.
        if (modal is not null) this.Publish("Modal.Request.OpenToOverlap", modal, order);
        // Sets nextPageTapped through the service's own subscription; on the last page this ends
        // the talk.
        this.Publish(Topic.NavigationModal.Request.NextPage);
    }

    private IEnumerator OpenFriendsLeaveExtraConfirmModalWork()
    {
        if (friendId <= 0) yield break;
        this.Publish("Audio.Request.SE.PlayName", 3);
        this.Publish("Modal.Request.Open", "FriendsLeaveExtraConfirmModal", friendId);
        this.Publish(Topic.NavigationModal.Request.NextPage);
    }

    private static void SetText(Transform root, string path, string value)
    {
        if (root.Find(path)?.GetComponent<Text>() is { } text) text.text = value;
    }

    private static void Move(Transform t, float dx, float dy)
    {
        Vector3 p = t.localPosition;
        // Offsets the current position and keeps its depth, so successive moves add up.
        t.localPosition = new Vector3(p.X + dx, p.Y + dy, p.Z);
    }
}
