/*
 * Connects the printer screen's fields to its layout by looking up child objects by path. Awake
 * calls FindParts before StartUp uses the fields. A reference that is already set is kept, and a
 * path that is not found leaves the field null, which is why the other methods test parts before
 * using them. Listeners are added unconditionally, so a second call would make each click act
 * twice.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Veko.UI;

public sealed partial class GachaModal
{
    /// <summary>Takes the parts of the layout by their names and binds the arrows, banners and tap area.</summary>
    private void FindParts()
    {
        var root = transform;
        debugObj ??= root.Find("Debug")?.gameObject;
        debugText ??= root.Find("Debug/Text")?.GetComponent<Text>();
        selectObj ??= root.Find("Select")?.gameObject;
        headerObj ??= root.Find("Header")?.gameObject;
        closeButtonObj ??= root.Find("CloseButton")?.gameObject;
        appearObj ??= root.Find("Appear")?.gameObject;
        gachaButtonFrameObj ??= root.Find("Select/GachaButtonFrame")?.gameObject;
        gachaListButtonObj ??= root.Find("Select/GachaListButton")?.gameObject;
        leftButtonObj ??= root.Find("Select/LeftButton")?.gameObject;
        rightButtonObj ??= root.Find("Select/RightButton")?.gameObject;
        imagePrinterL ??= root.Find("Appear/Printer")?.GetComponent<ImageAsync>();
        sparkleHeadObj ??= root.Find("Appear/Printer/SparkleHead")?.gameObject;
        // Heads are numbered from 1 in the layout but from 0 in the array, so index 0 holds Head1;
        // the pager dots below count from 0 in both.
        for (int i = 0; i < NumOfPrinterHeadAnimationPattern; i++)
            imagePrinterHead[i] ??= root.Find("Appear/Printer/Head" + (i + 1).ToString(CultureInfo.InvariantCulture))?.GetComponent<ImageAsync>();
        for (int i = 0; i < NumOfMaxPrinterAppear; i++)
            pagerObj[i] ??= root.Find("Select/Pager/Dot" + i.ToString(CultureInfo.InvariantCulture))?.gameObject;
        for (int s = 0; s < NumOfScrollViewObjs; s++)
        {
            if (root.Find("Select/Slots/Slot" + s.ToString(CultureInfo.InvariantCulture)) is not { } slot) continue;
            scrollObjTrans[s] ??= slot;
            imagePrinterM[s] ??= slot.Find("Printer")?.GetComponent<ImageAsync>();
            imageBanner[s] ??= slot.Find("BannerButton")?.GetComponent<ImageAsync>();
            // The lambda needs its own copy because a for loop shares one variable across all
            // passes. Capturing s would give every banner the final value 5, which
            // OpenGachaInfoFromButton rejects as out of range.
            int index = s;
            slot.Find("BannerButton")?.GetComponent<Button>()?.onClick.AddListener(() => OpenGachaInfoFromButton(index));
        }
        // With -1 the slots are pushed right by 0.6 × 470 = 282, past the snap threshold of 70.5,
        // so the previous printer moves to the middle.
        leftButtonObj?.GetComponent<Button>()?.onClick.AddListener(() => AutoScrollFromButton(-1));
        rightButtonObj?.GetComponent<Button>()?.onClick.AddListener(() => AutoScrollFromButton(1));
        root.Find("Appear/TapArea")?.GetComponent<Button>()?.onClick.AddListener(OnTap);
    }
}
