using Engine;
using Engine.UI;
using Veko.UI;

namespace Veko.Service;

/// <summary>
/// A screen opened over the open modals is drawn over them, whatever order its own description gives
/// its canvas: the debug menu sits high, and its messages and the guide's previews open over it.
/// </summary>
public static class ModalDrawOrder
{
    public static void RaiseOver(GameObject screen, IEnumerable<ModalBase> open)
    {
        var canvas = screen.GetComponent<Canvas>();
        if (!canvas) return;
        int? highest = null;
        foreach (var modal in open)
        {
            if (!modal || modal.gameObject == screen) continue;
            var below = modal.GetComponent<Canvas>();
            if (below && (highest is null || below!.sortingOrder > highest)) highest = below!.sortingOrder;
        }
        if (highest is { } top && canvas!.sortingOrder <= top) canvas.sortingOrder = top + 1;
    }
}
