/*
 * Runs one pull as a timed coroutine, started by the "Gacha.Request.Execute" message that StartUp
 * subscribes to. GachaExecuteAndAppear hides the carousel, loads the printer's pictures, sends the
 * request and waits for its answer, then waits for a tap before playing the heads, flash and zoom.
 * It finishes by starting OpenResult, which hands the result to its modal. The request callback
 * and OnTap do not drive the sequence themselves: they set values that the coroutine checks once a
 * frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

public sealed partial class GachaModal
{
    private const int SoundHead = 9;
    private const float ZoomSeconds = 2f;

    public ImageAsync? imagePrinterL;
    public ImageAsync?[] imagePrinterHead = new ImageAsync?[NumOfPrinterHeadAnimationPattern];
    public GameObject? appearObj;
    public Transform? appearTransform;
    /// <summary>
    /// Set to false when the run starts waiting for a tap and back to true by OnTap; true therefore
    /// means there is nothing to wait for.
    /// </summary>
    public bool appearTapWait = true;
    public GachaResult? result;
    public GameObject? sparkleHeadObj;

    /// <summary>The tap area of the pull view.</summary>
    public void OnTap() => appearTapWait = true;

    /// <summary>One pull: request, the printer and its shake, the tap, heads and flash, zoom, then the result modal.</summary>
    public IEnumerator GachaExecuteAndAppear()
    {
        SetPullViews(false);
        if (appearObj) appearObj!.SetActive(false);
        yield return null;

        var printer = appearObj ? appearObj!.transform.Find("Printer") : null;
        Show(printer, "Ro1", false);
        Show(printer, "Ro3", false);
        if (appearObj)
        {
            // The view is made active but transparent, and stays so until the pictures are loaded
            // and the result is known.
            if (appearObj!.GetComponent<CanvasGroup>() is { } group) group.alpha = 0;
            appearObj.SetActive(true);
        }
        yield return null;

        bool loaded = false;
        // Subscribed before the loads start, so that even a load finishing at once is noticed.
        // Only the body picture "printer_l" ends the wait; the head pictures are not waited for.
        this.Subscribe<string, string>(NeighbourTopics.ImageAsyncLoadFinished, (_, asset) => { if (asset == "printer_l") loaded = true; });
        int gachaId = GameContext.currentGachaId;
        string bundle = Master.Gacha.GetDesignCodeBundleNameFromDesignId(Master.Gacha.GetGachaEntityFromId(gachaId)?.design_id ?? 0);
        for (int i = 0; i < NumOfPrinterHeadAnimationPattern; i++)
            imagePrinterHead[i]?.LoadAsync(bundle, "printer_no" + (i + 1).ToString(CultureInfo.InvariantCulture));
        imagePrinterL?.LoadAsync(bundle, "printer_l");
        while (!loaded) yield return null;

        Show(printer, "FlashBlue", false);
        Show(printer, "FlashPink", false);
        var tapPrompt = appearTransform?.Find("TapToGacha");
        tapPrompt?.gameObject.SetActive(true);
        var tapArea = appearTransform?.Find("TapArea")?.GetComponent<Image>();
        // The tap area's image doubles as the white-out: clear here, then faded to white during
        // the zoom.
        if (tapArea) tapArea!.color = new ColorF(1, 1, 1, 0);
        yield return null;

        // Must be cleared before the request, since the loop below waits on it; a result left from
        // an earlier pull would end the wait at once.
        result = null;
        // Tells an answer without a result apart from no answer yet, as result is null in both
        // cases.
        bool answered = false;
        ApiUtil.Request<GachaPull>(new Dictionary<string, object?>
        {
            ["gacha_id"] = gachaId,
            ["playerid"] = DataCache.User?.playerid ?? 0L,
        }, parser =>
        {
            answered = true;
            result = parser.GetGachaResult();
            // A refused pull has its message shown; any other answer without a result is a fault.
            if (result is null && !parser.HasMessage)
                GameContext.SendClientReport(DataCache.User?.playerid ?? 0, "SSプリンター：",
                    string.Format(CultureInfo.InvariantCulture, "api/gacha_pull が正しい結果を返していません。ガチャID{0}", gachaId));
        });
        for (int i = 1; i <= NumOfPrinterHeadAnimationPattern; i++) Show(printer, "Head" + i.ToString(CultureInfo.InvariantCulture), false);
        while (result is null)
        {
            if (answered)
            {
                // Without a result the run cannot go on: back to the carousel rather than wait for ever.
                GameContext.gachaInProgress = false;
                ShowCarousel();
                SetPullButtonsVisible(true);
                yield break;
            }
            yield return null;
        }

        // Rarity 4 and up counts as rare. A toy missing from the table is taken as rarity 0 and
        // gets the ordinary show.
        bool rare = (Master.Toy.GetById((int)result.toy_id)?.rarity ?? 0) > 3;
        Show(printer, rare ? "Ro3" : "Ro1", true);
        if (appearObj?.GetComponent<CanvasGroup>() is { } shown) shown.alpha = 1;
        yield return new WaitSeconds(0.3f);

        this.Publish("Gacha.Request.VibratePrinter", true);
        GameContext.roVoice = rare ? GameContext.RoVoice.Ro3 : GameContext.RoVoice.Ro1;
        this.Publish(Service.Topic.Audio.Request.Voice.Play, Audio.Voice.GachaBegin);
        // Lowered only now, so a tap made during loading or the request does not skip the prompt.
        appearTapWait = false;
        while (!appearTapWait) yield return null;

        tapPrompt?.gameObject.SetActive(false);
        this.Publish("Gacha.Request.VibratePrinter", false);
        yield return new WaitSeconds(0.3f);
        this.Publish("Gacha.Request.VibratePrinter", true);
        yield return new WaitSeconds(0.3f);
        this.Publish("Gacha.Request.VibratePrinter", false);
        yield return null;

        Show(printer, "Head1", true);
        Show(printer, rare ? "FlashPink" : "FlashBlue", true);
        yield return new WaitSeconds(0.3f);
        Show(printer, "Head1", false);
        Show(printer, "Head2", true);
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, SoundHead);
        yield return new WaitSeconds(0.3f);
        Show(printer, "Head2", false);
        Show(printer, "Head3", true);
        yield return new WaitSeconds(0.4f);

        // The starting position is kept so that the view can be put back after the zoom, ready for
        // the next pull.
        Vector3 p = appearTransform?.position ?? Vector3.Zero;
        float elapsed = 0f;
        while (elapsed < ZoomSeconds)
        {
            // Runs from 0 towards 1 over two seconds. After one second t is 0.5, which gives a
            // shift of 70, a scale of 2 and a half-opaque white.
            float t = elapsed / ZoomSeconds;
            if (appearTransform)
            {
                appearTransform!.position = new Vector3(p.X + 140f * t, p.Y, 1f);
                appearTransform.localScale = new Vector3(1 + 2 * t, 1 + 2 * t, 1);
            }
            if (tapArea) tapArea!.color = new ColorF(1, 1, 1, t);
            yield return null;
            elapsed += Time.deltaTime;
        }

        GameContext.roVoice = GameContext.RoVoice.Ro3;
        yield return new WaitSeconds(0.5f);
        if (sparkleHeadObj)
        {
            // The sparkle is destroyed, not hidden, so later pulls on this screen run without it;
            // the null field makes them skip this step.
            Destroy(sparkleHeadObj!);
            sparkleHeadObj = null;
        }
        if (appearTransform)
        {
            appearTransform!.position = new Vector3(p.X, p.Y, 1f);
            appearTransform.localScale = Vector3.One;
        }
        StartRoutine(OpenResult(result));
    }

    public IEnumerator OpenResult(GachaResult pulled)
    {
        // The carousel stays hidden behind the result; ShowCarousel brings it back on the
        // CloseButtonPushed notice.
        SetPullViews(false);
        if (appearObj) appearObj!.SetActive(false);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, Modal.GachaResult, pulled);
        this.Publish("Main.Notice.UserPkpkUpdate", true);
        // While this flag is true the once-a-second check of the published list is skipped, so a
        // list change cannot send the player to the title in mid-pull. Every way out of a pull has
        // to clear it.
        GameContext.gachaInProgress = false;
        yield break;
    }

    private void SetPullViews(bool visible)
    {
        if (selectObj) selectObj!.SetActive(visible);
        if (headerObj) headerObj!.SetActive(visible);
        if (closeButtonObj) closeButtonObj!.SetActive(visible);
    }

    /// <summary>
    /// A missing parent or child is ignored, so a layout without one of the effects still plays the
    /// rest.
    /// </summary>
    private static void Show(Transform? parent, string child, bool visible) => parent?.Find(child)?.gameObject.SetActive(visible);
}
