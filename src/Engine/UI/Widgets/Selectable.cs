using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of the widgets that take input. <see cref="interactable"/> and the component's own
/// <c>enabled</c> are separate switches; groups above that are not interactable switch it off too.
/// While pressed (or not interactable) the target graphic is tinted.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorF normalColor = ColorF.White;
    public ColorF pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public ColorF disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NonSerialized] private bool pressed;

    /// <summary>True while a pointer holds it down.</summary>
    public bool isPressed => pressed && IsInteractable();

    /// <summary>Interactable itself, switched on, and no group above it says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var g = t.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    protected override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        pressed = false;
        ApplyLook();
    }

    protected override void LateUpdate() => ApplyLook();

    public virtual void OnPointerDown(PointerEventData eventData) { pressed = true; ApplyLook(); }

    public virtual void OnPointerUp(PointerEventData eventData) { pressed = false; ApplyLook(); }

    /// <summary>Sets the tint of the target graphic for the current state (normal, pressed, disabled).</summary>
    protected void ApplyLook()
    {
        if (targetGraphic == null) return;
        targetGraphic!.stateTint = !IsInteractable() ? disabledColor : pressed ? pressedColor : normalColor;
    }
}
