/*
 * Each frame, Update passes the pointers one by one to Process, which opens a record in `presses`
 * on a press, updates it in Move and closes it in Release. Press picks the click and drag targets,
 * and the later events go to those targets wherever the pointer has moved since. Handlers are
 * found and called through Execute, which climbs the tree or stays on one object. Only the
 * instance held in `current` reads input; another enabled one takes over once that slot is empty.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns pointers into UI events: a press goes to the top-most raycast target under it (as
/// drawn), and each event to the nearest object up the tree with a handler for it. Switching
/// the component off stops all UI input (presses in flight are let go without clicks).
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Pixels a pointer must move before a press becomes a drag.</summary>
    public float pixelDragThreshold = 10f;

    public static EventSystem? current { get; private set; }

    /// <summary>
    /// Keyed by pointer id; an entry lives from the press to Release.
    /// </summary>
    [NonSerialized] private readonly Dictionary<int, PointerEventData> presses = new();
    [NonSerialized] private readonly List<int> ended = new();

    static EventSystem() => Hosting.EngineLoop.RegisterReset(() => current = null);

    protected override void OnEnable()
    {
        if (current == null) current = this;
    }

    protected override void OnDisable()
    {
        // Runs while `current` is still set, so handlers told of the release can still reach this
        // instance.
        CancelAll();
        if (current == this) current = null;
    }

    /// <summary>True when the pointer is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        Engine.Input.Input.TryGetPointer(pointerId, out var p) && UISystem.HitTest(p.Position) is not null;

    protected override void Update()
    {
        if (current == null) current = this; // the previous one went away
        if (current != this) return;
        foreach (PointerState p in Engine.Input.Input.pointers) Process(p);
        if (Engine.Input.Input.wheel != 0) Scroll(Engine.Input.Input.pointerPosition, Engine.Input.Input.wheel);
    }

    private void Process(PointerState p)
    {
        // A quick tap can be pressed and released within one frame; press, move and release then
        // all run here, in that order.
        if (p.PressedThisFrame) Press(p);
        if (!presses.TryGetValue(p.Id, out var data)) return;
        if (p.IsDown || p.ReleasedThisFrame) Move(data, p.Position);
        // A pointer that is up without a release flag also ends its press, so no record is left
        // open.
        if (p.ReleasedThisFrame || !p.IsDown) Release(data, p.Position);
    }

    private void Press(PointerState p)
    {
        var hit = UISystem.HitTest(p.Position)?.gameObject;
        var data = new PointerEventData
        {
            pointerId = p.Id, position = p.Position, pressPosition = p.Position,
            pointerCurrentRaycast = hit, rawPointerPress = hit, eligibleForClick = true,
        };
        // Stored even on a miss: the targets stay null, so sliding onto an object later starts
        // nothing there.
        presses[p.Id] = data;
        if (hit is null) return;
        // Without a down handler up the tree, the nearest click handler takes the press, so
        // click-only objects still work.
        var press = Execute<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d))
                    ?? FindHandler<IPointerClickHandler>(hit);
        data.pointerPress = press;
        data.pointerDrag = FindHandler<IDragHandler>(hit);
        // Sent before the first Move, in time for a handler to clear useDragThreshold.
        if (data.pointerDrag is not null) Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d), bubble: false);
    }

    private void Move(PointerEventData data, Vector2 position)
    {
        // Needs the old position, so it comes before the overwrite.
        data.delta = position - data.position;
        data.position = position;
        data.pointerCurrentRaycast = UISystem.HitTest(position)?.gameObject;
        if (data.pointerDrag is null) return;
        if (!data.dragging)
        {
            // Measured from the press point, so slow movement adds up: with a threshold of 10, a
            // press at (100, 100) starts dragging at (106, 108), exactly 10 away.
            bool far = !data.useDragThreshold || Vector2.Distance(position, data.pressPosition) >= pixelDragThreshold;
            if (!far) return;
            data.dragging = true;
            Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d), bubble: false);
            // A drag taken by another object than the pressed one cancels the press's click.
            if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
            {
                Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d), bubble: false);
                data.pointerPress = null;
            }
            // Also applies when one object takes both press and drag: it still gets its up event,
            // but no click.
            data.eligibleForClick = false;
        }
        // The frame that begins a drag also sends its movement; a still pointer sends nothing.
        if (data.delta != Vector2.Zero) Execute<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d), bubble: false);
    }

    private void Release(PointerEventData data, Vector2 position)
    {
        // Removed before handlers run, so one that disables this component does not make CancelAll
        // release the same press again.
        presses.Remove(data.pointerId);
        data.position = position;
        var hit = UISystem.HitTest(position)?.gameObject;
        data.pointerCurrentRaycast = hit;
        if (data.pointerPress is not null)
        {
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d), bubble: false);
            var clickHandler = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
            // Compares handlers, not hit objects: pressing one child of a button and releasing
            // over another still clicks.
            if (data.eligibleForClick && clickHandler is not null && clickHandler == data.pointerPress)
                Execute<IPointerClickHandler>(clickHandler, data, static (h, d) => h.OnPointerClick(d), bubble: false);
        }
        if (data.dragging && data.pointerDrag is not null)
            Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d), bubble: false);
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
    }

    private void Scroll(Vector2 position, float wheel)
    {
        var hit = UISystem.HitTest(position)?.gameObject;
        if (hit is null) return;
        var data = new PointerEventData { position = position, scrollDelta = new Vector2(0, wheel), pointerCurrentRaycast = hit };
        Execute<IScrollHandler>(hit, data, static (h, d) => h.OnScroll(d));
    }

    private void CancelAll()
    {
        ended.Clear();
        // Copied because Release removes entries from the dictionary during the loop.
        ended.AddRange(presses.Keys);
        foreach (int id in ended)
        {
            var data = presses[id];
            data.eligibleForClick = false;
            Release(data, data.position);
        }
        presses.Clear();
    }

    /// <summary>The nearest object from <paramref name="start"/> up the tree with an enabled handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class, IEventSystemHandler
    {
        for (Transform? t = start.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        // An inactive object does not end the search; FindHandler goes on to its parent.
        if (!go.activeInHierarchy) return false;
        foreach (var c in go.components)
            if (c is T && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        return false;
    }

    /// <summary>Runs the event on every handler of the found object; returns the object or null.</summary>
    private static GameObject? Execute<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call, bool bubble = true)
        where T : class, IEventSystemHandler
    {
        GameObject? target = bubble ? FindHandler<T>(start) : HasHandler<T>(start) ? start : null;
        if (target is null) return null;
        // Loops over a copy, so handlers may add or remove components; the enabled check is
        // repeated per handler, and one that throws is logged without stopping the rest.
        foreach (var c in target.components.ToArray())
        {
            if (c is not T h || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        return target;
    }
}
