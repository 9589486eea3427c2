using System.Globalization;
using Engine;
using Engine.UI;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.UI;

/// <summary>
/// The parts shared by the event and the attraction detail: tag, title, explanation, face icons and
/// the list of target friends with its line "対象フレンズ".
/// </summary>
public abstract class ChallengeDetailModalBase : FadeModalBase
{
    public const string TargetCountFormat = "対象フレンズ　　　{0}人";
    public const string TargetAll = "対象フレンズ　　すべて";

    public ListInitializer? listInitializer;
    public VekoRecycleScroll? infiniteScroll;
    public GameObject? scrollViewObj;
    public GameObject? eventTagObj;
    public Text? eventName;
    public GameObject? faceIconImageObj;
    public Text? textExplainDetail;
    public ScrollVerticalVariable? scrollVerticalVariableDetail;
    public Text? targetFriendNumberText;
    public ChallengeListViewOrder? order;

    protected void ShowTag(ColorF color, string? label)
    {
        if (!eventTagObj) return;
        if (eventTagObj!.GetComponent<Image>() is { } plate) plate.color = color;
        if (eventTagObj.transform.Find("Text")?.GetComponent<Text>() is { } text) text.text = label ?? "";
    }

    /// <summary>The title, centred when it takes one line; the explanation, and its scroll sized to it.</summary>
    protected void ShowTexts(string title, string explanation)
    {
        if (eventName)
        {
            eventName!.text = title;
            if (GetTextLineCount(eventName) == 1) eventName.alignment = TextAnchor.MiddleCenter;
        }
        if (textExplainDetail) textExplainDetail!.text = explanation;
        scrollVerticalVariableDetail?.ForceRefresh();
    }

    protected void ShowFaces(IEnumerable<long> ids) => faceIconImageObj?.GetComponent<FriendFaceIcon>()?.SetFaceIcon(ids);

    /// <summary>The target friends listed with their number, or "all" and no list when <paramref name="ids"/> is null.</summary>
    protected void ShowTargets(List<long>? ids)
    {
        if (ids is null)
        {
            if (targetFriendNumberText) targetFriendNumberText!.text = TargetAll;
            scrollViewObj?.SetActive(false);
            return;
        }
        if (targetFriendNumberText) targetFriendNumberText!.text = string.Format(CultureInfo.InvariantCulture, TargetCountFormat, ids.Count);
        listInitializer?.SetupDataList(ids);
        infiniteScroll?.Reload();
        scrollViewObj?.SetActive(true);
    }

    /// <summary>How many lines the text shows in its rectangle.</summary>
    public static int GetTextLineCount(Text? text) => text ? text!.lineCount : 0;
}
