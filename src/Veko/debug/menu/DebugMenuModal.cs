/*
 * Fills and runs a development menu: Start turns the master tables into dropdown rows, loads the
 * push and draw settings into fields and toggles, then attaches the toggle handlers. Row numbers
 * tie the parts together: friendExpIds, friendNavigationIds and presentTypeList hold their items
 * in the order of the matching dropdown's captions, so a list and its captions must change
 * together. Update counts down buttonTimer, which stops the close button from acting twice in
 * quick succession. The second page hides the active controls of the first while it is open and
 * brings them back on closing.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// The development menu: grants and switches for the test player and the device, opened over any
/// screen that carries a <see cref="DebugMenuButton"/>. Debug builds only.
/// </summary>
public sealed partial class DebugMenuModal : FadeModalBase
{
    public const string DebugInfoDrawKey = "debugInfoDraw";
    public const string DebugNotificationTimeDrawKey = "debugNotificationTimeDraw";
    /// <summary>
    /// Becomes the last row of both friend dropdowns, and the last entry of their id lists, when
    /// Friend.GetById finds a friend for it.
    /// </summary>
    public const long ExtraFriendId = 10001001;
    private const float GuardSeconds = 0.5f;

    public int NavigationFriendIncrementNumber = 10;
    public Text? NavigationFriendPlusText;
    public CanvasGroup? panelCanvasGroup;
    public GameObject? attentionObj;
    public GameObject? navigationFriendObj;
    public GameObject? playerExpObj;
    public Toggle? debugInfoToggle;
    public Dropdown? friendNavigationDropdown;
    public Dropdown? friendExpDropdown;
    public Dropdown? levelDropdown;
    public Dropdown? levelDropdown2;
    public Dropdown? playerLevelDropdown;
    public Dropdown? presentTypeDropdown;
    public Dropdown? toyDropdown;
    public InputField? presentAmountItem;
    public InputField? presentAmountToy;
    public InputField? wumoTalkIdItem;
    public InputField? navigationFriendIdItem;
    public InputField? localPushBlue;
    public InputField? localPushRed;
    public Text? localPushBlueText;
    public Text? localPushRedText;
    public Toggle? localPushToggle;
    public bool naviModalNoticeClosed;
    /// <summary>
    /// Seconds left in which the close button is ignored. The countdown can end slightly below
    /// zero, so test for greater than zero, not for equality.
    /// </summary>
    public float buttonTimer;
    /// <summary>
    /// Item i belongs to row i of presentTypeDropdown.
    /// </summary>
    public List<PresentType> presentTypeList = [];
    public bool addUserInventoryWorking;
    public bool friendNavigationincrementOn;

    /// <summary>Friend ids of <see cref="friendExpDropdown"/>'s rows, same order.</summary>
    private readonly List<long> friendExpIds = [];

    protected override void Start()
    {
        buttonTimer = 0;
        attentionObj?.SetActive(GameContext.currentScene == Brennow.Settings.Scene.Title);
        SetUpFriendChoices();
        SetOptions(levelDropdown, LevelCaptions(Holder<FriendLevelupEntity>.List?.Select(r => r.level)));
        SetOptions(levelDropdown2, LevelCaptions(Holder<FriendLevelupEntity>.List?.Select(r => r.level)));
        // Without the player level table the whole player exp block is hidden, while the two
        // friend level dropdowns above still get the single row "1" when their table is missing.
        if (Holder<PlayerLevelupEntity>.List is { } playerLevels)
            SetOptions(playerLevelDropdown, LevelCaptions(playerLevels.Select(r => r.level)));
        else
            playerExpObj?.SetActive(false);
        // Row i is item i of ToysHighestFirst(), so a chosen row must be looked up in that same
        // order. The id is padded to three places: 7 takes two leading spaces, 1234 is printed
        // whole.
        SetOptions(toyDropdown, ToysHighestFirst().Select(t => string.Format(CultureInfo.InvariantCulture, "<color=#A0A0A0FF>{0,3}</color>  {1}", t.id, t.name)));
        presentTypeList = PresentType.All();
        SetOptions(presentTypeDropdown, presentTypeList.Select(p => p.name));

        // Written without notify, so filling the field does not pass for an edit by the user.
        if (localPushBlue) localPushBlue!.SetTextWithoutNotify(GameContext.localPushTavomanBlueMaxWaitTimeInSeconds.ToString(CultureInfo.InvariantCulture));
        if (localPushRed) localPushRed!.SetTextWithoutNotify(GameContext.localPushTavomanRedMaxWaitTimeInSeconds.ToString(CultureInfo.InvariantCulture));
        // A missing server config counts as 0 minutes. The values are held as long, so the product
        // is worked out in 64 bits; 30 minutes reads "30 x 60 = 1800".
        long blue = DataCache.ServerConfig?.tavoman_blue_active_minute ?? 0, red = DataCache.ServerConfig?.tavoman_red_active_minute ?? 0;
        if (localPushBlueText) localPushBlueText!.text = string.Format(CultureInfo.InvariantCulture, "<color=#0077AA>通常： {0} x 60 = {1} 秒</color>", blue, blue * 60L);
        if (localPushRedText) localPushRedText!.text = string.Format(CultureInfo.InvariantCulture, "<color=#0077AA>特製： {0} x 60 = {1} 秒</color>", red, red * 60L);

        // Both toggles take their value before their handlers, so opening the menu writes no key.
        if (localPushToggle)
        {
            localPushToggle!.SetIsOnWithoutNotify(GameContext.debugNotificationTimeDraw);
            localPushToggle.onValueChanged.AddListener(on =>
            {
                GameContext.debugNotificationTimeDraw = on;
                SettingsStore.SetInt(DebugNotificationTimeDrawKey, on ? 1 : 0);
            });
        }
        if (debugInfoToggle)
        {
            debugInfoToggle!.SetIsOnWithoutNotify(GameContext.debugInfoDraw);
            debugInfoToggle.onValueChanged.AddListener(on =>
            {
                GameContext.debugInfoDraw = on;
                SettingsStore.SetInt(DebugInfoDrawKey, on ? 1 : 0);
                // The caption is rewritten on a flip in either direction; with the increment at 10
                // it offers the entered id plus 10.
                if (NavigationFriendPlusText)
                    NavigationFriendPlusText!.text = string.Format(CultureInfo.InvariantCulture,
                        "ナビゲーションフレンドID+{0}で実行\n（ID指定無しなら「実行」と同じ）", NavigationFriendIncrementNumber);
            });
        }
        // The handler raises the flag and does not lower it, so code that waits for a further
        // notice has to set it to false first.
        this.Subscribe("NavigationModal.Notice.Closed", () => naviModalNoticeClosed = true);
        MovieRewardTestReset();
        SetHttpStatus();
        BindFixedArguments();
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    /// <summary>The second page of commands, over the first.</summary>
    public GameObject? secondPage;

    // The first page's controls hidden under the second: when the menu is dimmed for a preview, they
    // would show through it.
    private readonly List<GameObject> firstPageHidden = [];

    public void OpenPage2()
    {
        if (!secondPage) return;
        // Skipped when the page is already open: the first page's controls are inactive by then,
        // so a second pass would clear the list, find nothing to record, and leave ClosePage2 with
        // nothing to restore.
        if (secondPage!.transform.parent is { } panel && !secondPage.activeSelf)
        {
            firstPageHidden.Clear();
            for (int i = 0; i < panel.childCount; i++)
            {
                var control = panel.GetChild(i).gameObject;
                // Controls that are already inactive are not recorded, so closing the second page
                // does not reveal something that was hidden for another reason.
                if (control == secondPage || !control.activeSelf) continue;
                control.SetActive(false);
                firstPageHidden.Add(control);
            }
        }
        secondPage.SetActive(true);
    }

    public void ClosePage2()
    {
        secondPage?.SetActive(false);
        // A control may have been destroyed while the second page was open; the check skips it.
        foreach (var control in firstPageHidden)
            if (control) control.SetActive(true);
        // Emptied so that a repeated close does not switch on controls that other code has hidden
        // in the meantime.
        firstPageHidden.Clear();
    }

    public void CloseButtonSp()
    {
        // The guard is tested before it is set again, so presses inside the half second are
        // dropped and do not lengthen it.
        if (buttonTimer > 0) return;
        buttonTimer = GuardSeconds;
        this.Publish(Veko.Service.Topic.Audio.Request.SE.PlayName, Audio.SE.SE02);
        this.Publish(Veko.Service.Topic.Modal.Request.Close);
        this.Publish("Modal.Notice.CloseButtonPushed");
    }

    /// <summary>The caption of a friend row: its character number, name and, for generations 2 and 3, a mark.</summary>
    public static string GetLabelText(int characterId, string name, int generationId)
    {
        // The number is padded with zeros to three digits: 7 becomes 007, and 1234 stays as it is.
        string head = string.Format(CultureInfo.InvariantCulture, "<color=#B0B0B0>{0:000}</color> {1}", characterId, name);
        return generationId switch
        {
            3 => head + " <color=#C0C000>(第3)</color>",
            2 => head + " <color=#60A060>(第2)</color>",
            _ => head,
        };
    }

    /// <summary>
    /// Builds each id list and its captions from the same rows in the same order, with the extra
    /// friend last in both, so a dropdown value is also an index into the ids. The exp dropdown
    /// leaves out special friends; the navigation dropdown keeps them.
    /// </summary>
    private void SetUpFriendChoices()
    {
        if (Holder<FriendEntity>.List is not { } friends)
        {
            // With no friend table the navigation block is hidden, and the id lists and both
            // dropdowns are left untouched.
            navigationFriendObj?.SetActive(false);
            return;
        }
        var extra = Friend.GetById(ExtraFriendId);
        var expRows = friends.Where(f => !f.IsSpecial()).ToList();
        friendExpIds.Clear();
        friendExpIds.AddRange(expRows.Select(f => (long)f.id));
        if (extra is not null) friendExpIds.Add(ExtraFriendId);
        friendNavigationIds.Clear();
        friendNavigationIds.AddRange(friends.Select(f => (long)f.id));
        if (extra is not null) friendNavigationIds.Add(ExtraFriendId);
        SetOptions(friendExpDropdown, WithExtra(expRows, extra).Select(Caption));
        SetOptions(friendNavigationDropdown, WithExtra(friends, extra).Select(Caption));

        static IEnumerable<FriendEntity> WithExtra(IEnumerable<FriendEntity> rows, FriendEntity? extra) =>
            extra is null ? rows : rows.Append(extra);
        static string Caption(FriendEntity f) => GetLabelText(f.characterid, f.name, f.generation_id);
    }

    /// <summary>One caption per level row, then "1".</summary>
    private static IEnumerable<string> LevelCaptions(IEnumerable<int>? levels) =>
        (levels ?? []).Select(l => l.ToString(CultureInfo.InvariantCulture)).Append("1");

    /// <summary>The toy rows by id from high to low; equal ids keep their table order.</summary>
    internal static List<ToyEntity> ToysHighestFirst() =>
        (Holder<ToyEntity>.List ?? []).OrderByDescending(t => t.id).ToList();

    /// <summary>
    /// Replaces the rows and goes back to row 0 without calling the value handlers. The shown text
    /// is refreshed explicitly because the value may have been 0 before, with a caption from the
    /// old rows.
    /// </summary>
    private static void SetOptions(Dropdown? dropdown, IEnumerable<string> captions)
    {
        if (!dropdown) return;
        dropdown!.options = captions.ToList();
        dropdown.SetValueWithoutNotify(0);
        dropdown.RefreshShownValue();
    }

    /// <summary>
    /// Gives -1 when the dropdown is missing, so callers must check the range before using it as an
    /// index.
    /// </summary>
    private static int Chosen(Dropdown? dropdown) => dropdown ? dropdown!.value : -1;

    /// <summary>
    /// Null for a missing dropdown and for a value outside the rows; an empty dropdown at value 0
    /// fails the check 0 &lt; 0 and gives null too.
    /// </summary>
    private static string? ChosenCaption(Dropdown? dropdown) =>
        dropdown && dropdown!.value >= 0 && dropdown.value < dropdown.options.Count ? dropdown.options[dropdown.value] : null;

    private void ShowMessage(string text) =>
        this.Publish(Veko.Service.Topic.Modal.Request.OpenToOverlap, Modal.CommonMessage, (object?)text);
}
