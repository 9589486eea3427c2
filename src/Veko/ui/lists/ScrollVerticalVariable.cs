/*
 * Refresh measures the content, picks a height within the bounds and switches scrolling to match,
 * remembering the result in sizeHeight. ForceRefresh is the delayed way in: its routine toggles
 * the content off and on across frames before calling Refresh, so the measured size is a rebuilt
 * one.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// A scroll area that grows with its content up to <see cref="scrollHeightLimit"/>, scrolling (with
/// its bar) only beyond it, and never lower than <see cref="scrollHeightMin"/> (0: no bound).
/// </summary>
public sealed class ScrollVerticalVariable : Behaviour
{
    private const string RefreshRoutine = "ForceRefresh";

    public float scrollHeightMin;
    public float scrollHeightLimit;
    public RectTransform? rectTransformScroll;
    public RectTransform? rectTransformViewport;
    public RectTransform? rectTransformContent;
    public ScrollRect? scrollRect;
    public bool isViewVerticalScrollbar = true;
    public Scrollbar? verticalScroolbar;
    public float sizeHeight;
    public Action? callback__;

    public void Refresh()
    {
        if (rectTransformScroll is null || rectTransformContent is null) return;
        float width = rectTransformScroll.size.X;
        float h = rectTransformContent.size.Y;
        // Adds the viewport's insets to the content height: content 300 with offsetMax.Y -10 and
        // offsetMin.Y 5 gives 315.
        if (rectTransformViewport is not null) h = h - rectTransformViewport.offsetMax.Y + rectTransformViewport.offsetMin.Y;
        // sizeHeight holds the height after bounding, so content cut to the limit does not match
        // here and is worked through again.
        if (sizeHeight > 0 && sizeHeight == h) return;

        float height;
        if (scrollHeightLimit > 0 && h > scrollHeightLimit)
        {
            if (scrollRect is not null)
            {
                if (isViewVerticalScrollbar) scrollRect.verticalScrollbar = verticalScroolbar;
                scrollRect.vertical = true;
            }
            height = scrollHeightLimit;
        }
        else
        {
            if (scrollRect is not null)
            {
                scrollRect.verticalScrollbar = null;
                scrollRect.vertical = false;
            }
            height = h;
        }
        // Applied last, so the minimum wins even over a smaller limit; a height of 80 with a
        // minimum of 120 becomes 120.
        if (scrollHeightMin > 0 && height < scrollHeightMin) height = scrollHeightMin;
        rectTransformScroll.SetSizeWithCurrentAnchors(0, width);
        rectTransformScroll.SetSizeWithCurrentAnchors(1, height);
        sizeHeight = height;
    }

    /// <summary>Rebuilds the content's layout over a few frames, refreshes, then runs <paramref name="callback"/>.</summary>
    public void ForceRefresh(Action? callback = null)
    {
        // A call made while a routine is pending replaces its callback, even with null, and
        // restarts the wait; the earlier callback is then not run.
        callback__ = callback;
        StopRoutine(RefreshRoutine);
        StartRoutine(RefreshRoutine, ForceRefreshRoutine());
    }

    private IEnumerator ForceRefreshRoutine()
    {
        yield return null;
        // If a restart stops the routine while the content is hidden, the new run still passes the
        // activation below and shows it again.
        rectTransformContent?.gameObject.SetActive(false);
        yield return null;
        rectTransformContent?.gameObject.SetActive(true);
        yield return null;
        Refresh();
        yield return null;
        callback__?.Invoke();
    }
}
