namespace Engine.UI;

/// <summary>
/// An on/off switch. A click flips it, unless its group forbids switching the last one off.
/// <see cref="graphic"/> (the check mark) is shown while it is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOnValue;
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();
    [SerializeField] private ToggleGroup? groupValue;

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (groupValue == value) return;
            groupValue?.Unregister(this);
            groupValue = value;
            if (isActiveAndEnabled) groupValue?.Register(this);
            if (isOnValue && groupValue is not null) groupValue.NotifyOn(this, notify: true);
        }
    }

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without running <see cref="onValueChanged"/> (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (isOnValue == value) { ShowGraphic(); return; }
        if (!value && groupValue is not null && !groupValue.allowSwitchOff && groupValue.IsOnlyOn(this)) return;
        isOnValue = value;
        ShowGraphic();
        if (value && groupValue is not null) groupValue.NotifyOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic == null) return;
        graphic!.enabled = isOnValue;
    }

    protected override void OnEnable()
    {
        groupValue?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        groupValue?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
