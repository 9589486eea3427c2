/*
 * Fills three dropdowns from the friend table and turns a confirmed choice into a forced
 * appearance. Start builds each dropdown together with a parallel id list, and FixedFriendAppear
 * uses the dropdown's index to look up the id. It passes the id through GameContext and publishes
 * a topic, on which DebugParkFriendAppear starts its routine. One timer guards both the confirm
 * and the close taps.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;

namespace Veko.UI;

/// <summary>
/// Three friend choices for a fixed appearance: confirming one stores its friend and asks the park to
/// bring it at once. Debug builds only.
/// </summary>
public sealed class DebugMenuFriendAppearModal : FadeModalBase
{
    public const long ExtraGeneration3FriendId = 10001001;
    public const long ExtraGeneration2FriendId = 10001002;
    public const string FixedAppearTopic = "Main.Request.DebugFixedFriendAppear";
    private const float GuardSeconds = 0.5f;

    public Dropdown? dropdown1;
    public Dropdown? dropdown2;
    public Dropdown? dropdown3;
    public Button? button2;
    public List<int> friendIds1 = [];
    public List<int> friendIds2 = [];
    public List<int> friendIds3 = [];
    public float buttonTimer;

    protected override void Start()
    {
        buttonTimer = 0;
        var friends = Holder<FriendEntity>.List ?? [];
        var gen3 = friends.Where(f => f.generation_id == 3 && !f.IsSpecial()).ToList();
        Fill(dropdown1, friendIds1, WithExtra(gen3, ExtraGeneration3FriendId));

        // Special friends still count here, so the button is disabled only when the table has no
        // generation 2 row at all; they are dropped when the list is filled.
        var gen2 = friends.Where(f => f.generation_id == 2).ToList();
        if (gen2.Count == 0)
        {
            if (button2) button2!.interactable = false;
        }
        else
        {
            Fill(dropdown2, friendIds2, WithExtra(gen2.Where(f => !f.IsSpecial()).ToList(), ExtraGeneration2FriendId));
        }
        // The third choice offers the first one's rows in reverse, without the extra friend,
        // because WithExtra builds a new list and leaves gen3 unchanged.
        Fill(dropdown3, friendIds3, Enumerable.Reverse(gen3).ToList());

        foreach (var (name, type) in new[] { ("Confirm1", 1), ("Confirm2", 2), ("Confirm3", 3) })
            transform.Find("Panel/" + name)?.GetComponent<Button>()?.onClick.AddListener(() => FixedFriendAppear(type));
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    /// <summary>The caption of a friend row: its character number, name and generation mark.</summary>
    public static string GetLabelText(int characterId, string name, int generationId)
    {
        // The number is padded to three digits, so 7 is shown as 007.
        string head = string.Format(CultureInfo.InvariantCulture, "<color=#B0B0B0>{0:000}</color> {1}", characterId, name);
        return generationId switch
        {
            3 => head + " <color=#C0C000>(第?)</color>",
            2 => head + " <color=#60A060>(第2)</color>",
            _ => head + string.Format(CultureInfo.InvariantCulture, " <color=#B0B000>(第{0})</color>", generationId),
        };
    }

    public void FixedFriendAppear(int type)
    {
        if (buttonTimer > 0) return;
        // The guard starts before the choice is checked, so a tap that selects nothing also blocks
        // the next half second.
        buttonTimer = GuardSeconds;
        var (dropdown, ids) = type switch
        {
            1 => (dropdown1, friendIds1),
            2 => (dropdown2, friendIds2),
            3 => (dropdown3, friendIds3),
            _ => (null, null),
        };
        if (ids is null || !dropdown) return;
        int i = dropdown!.value;
        // An empty id list ends here, since no index is below a count of 0.
        if (i < 0 || i >= ids.Count) return;
        // Must be set before publishing: the park's subscriber reads this field when the topic
        // reaches it.
        GameContext.debugInfoFriendAppearFriendId = ids[i];
        this.Publish(FixedAppearTopic);
        // The park's routine waits until no modal is open, so the appearance cannot begin while
        // this one stays up.
        this.Publish(Veko.Service.Topic.Modal.Request.Close);
    }

    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        buttonTimer = GuardSeconds;
        this.Publish(Veko.Service.Topic.Modal.Request.Close);
        this.Publish("Modal.Notice.CloseButtonPushed");
    }

    // The extra friend joins the end only when the table has it.
    private static List<FriendEntity> WithExtra(List<FriendEntity> rows, long extraId) =>
        Friend.GetById(extraId) is { } extra ? [.. rows, extra] : rows;

    private static void Fill(Dropdown? dropdown, List<int> ids, List<FriendEntity> rows)
    {
        // Ids and captions come from the same rows in the same order, which keeps index i valid
        // for both. The ids are filled even when the dropdown is missing.
        ids.Clear();
        ids.AddRange(rows.Select(f => f.id));
        if (!dropdown) return;
        dropdown!.options = rows.Select(f => GetLabelText(f.characterid, f.name, f.generation_id)).ToList();
        dropdown.SetValueWithoutNotify(0);
        dropdown.RefreshShownValue();
    }
}
