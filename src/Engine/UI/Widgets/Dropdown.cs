/*
 * Keeps a selected index into the options and builds the popup list as ordinary game objects on
 * demand. Opening creates a child with its own canvas and one button per option; closing destroys
 * that tree, so options changed while it is open show up only at the next opening. Picks and code
 * assignments both go through Set, which bounds the index, updates the caption and then notifies.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A choice among text options: a tap opens the list below the control (drawn over everything),
/// a tap on an option picks it and closes the list. <see cref="captionText"/> shows the choice.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public List<string> options = new();
    [SerializeField] private int valueField;
    public Text? captionText;
    public float itemHeight = 60f;
    public float itemFontSize = 28f;
    public UIEvent<int> onValueChanged = new();

    /// <summary>
    /// Root of the open list, null while closed; this reference is the only record of the open
    /// state.
    /// </summary>
    [NonSerialized] private GameObject? list;

    public bool expanded => list != null;

    public int value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        // With no options Math.Clamp would get a maximum of -1 and throw, so the index falls back
        // to 0. With 3 options, 7 becomes 2.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == valueField) { RefreshShownValue(); return; }
        valueField = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // The stored index can lie past the end when options is empty or was shortened; the
        // caption is then blank.
        if (captionText != null) captionText!.text = valueField < options.Count ? options[valueField] : "";
    }

    protected override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (expanded) Hide(); else Show();
    }

    public void Show()
    {
        if (expanded || transform is not RectTransform self) return;
        var root = new GameObject("Dropdown List", typeof(RectTransform));
        root.transform.SetParent(self, worldPositionStays: false);
        var rt = (RectTransform)root.transform;
        // Anchored to the control's bottom edge with the pivot at its own top, so the list hangs
        // downwards at the control's width.
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, itemHeight * options.Count);
        rt.anchoredPosition = Vector2.Zero;
        var canvas = root.AddComponent<Canvas>();
        // An overriding canvas is skipped when the parent's canvas draws its tree and is drawn in
        // its own slot, where the high order puts it late.
        canvas.overrideSorting = true;
        canvas.sortingOrder = 30000;
        root.AddComponent<Image>().color = new(0.95f, 0.95f, 0.95f, 1);
        for (int i = 0; i < options.Count; i++)
        {
            // The lambda below needs its own copy: a for variable is shared by all iterations and
            // would equal options.Count by the time of a tap.
            int index = i;
            var item = new GameObject($"Item {i}: {options[i]}", typeof(RectTransform));
            item.transform.SetParent(rt, worldPositionStays: false);
            var irt = (RectTransform)item.transform;
            irt.anchorMin = new Vector2(0, 1);
            irt.anchorMax = new Vector2(1, 1);
            irt.pivot = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(0, itemHeight);
            irt.anchoredPosition = new Vector2(0, -itemHeight * i);
            item.AddComponent<Image>().color = i == valueField ? new(0.8f, 0.9f, 1f, 1) : new(1, 1, 1, 1);
            // Listeners of onValueChanged run before the list closes. Picking the current option
            // only refreshes the caption and closes.
            item.AddComponent<Button>().onClick.AddListener(() => { value = index; Hide(); });
            var label = new GameObject("Item Label", typeof(RectTransform));
            label.transform.SetParent(irt, worldPositionStays: false);
            ((RectTransform)label.transform).Stretch();
            var text = label.AddComponent<Text>();
            text.text = options[i];
            text.fontSize = itemFontSize;
            text.color = ColorF.Black;
            text.alignment = TextAnchor.MiddleCenter;
        }
        list = root;
    }

    public void Hide()
    {
        if (list == null) return;
        Destroy(list);
        list = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
