using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// A list whose cells each keep their own height: every slot is built once, end to end in row order,
/// and never recycled (the base's per-frame recycling is switched off).
/// </summary>
public sealed class AttractionRecycleScroll : RecycleScroll
{
    [NonSerialized] public readonly List<RectTransform> slots = new();

    protected override void Start() => enabled = false;

    /// <summary>Builds <paramref name="listCount"/> row slots and one closing empty slot, and sizes the content to them.</summary>
    public void Refresh(int listCount)
    {
        var setups = GetComponents<IRecycleScrollSetup>();
        var prototype = cellPrototype ?? transform.Find("Cell") as RectTransform;
        if (prototype is null) return;
        prototype.gameObject.SetActive(false);
        foreach (var old in slots) if (old) Destroy(old.gameObject);
        slots.Clear();
        bool vertical = direction == RecycleDirection.Vertical;
        float width = 0, height = 0;
        var next = Vector2.Zero;
        for (int i = 0; i <= listCount; i++)
        {
            var slot = Instantiate(prototype, transform);
            slot.gameObject.name = i.ToString(CultureInfo.InvariantCulture);
            slots.Add(slot);
            slot.gameObject.SetActive(true);
            var contents = slot.GetComponent<ChallengeScrollViewContents>();
            if (i < listCount) foreach (var s in setups) Guard(() => s.OnUpdateItem(i, slot.gameObject));
            else contents?.ViewContents(null);
            slot.anchoredPosition = next;
            Vector2 size = contents?.targetCellRect?.size ?? Vector2.Zero;
            if (vertical)
            {
                height += size.Y;
                next = new Vector2(0, -height);
            }
            else
            {
                width += size.X;
                next = new Vector2(width, 0);
            }
        }
        ((RectTransform)transform).sizeDelta = new Vector2(width, height);
        foreach (var s in setups) Guard(s.OnPostSetupItems);
    }

    // A faulty filler costs its slot, not the list.
    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
