using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text entry (player names, Japanese included). A tap focuses it; while focused the
/// frame's typed characters are appended, Backspace removes the last character and Enter ends
/// the edit. A tap elsewhere also ends it. <see cref="characterLimit"/> counts characters as shown.
/// While focused a caret blinks after the text, so the player sees where typing goes; a password
/// field (<see cref="contentType"/>) shows one mark per character and never its text.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    [SerializeField] private string textValue = "";
    /// <summary>0 = no limit.</summary>
    public int characterLimit;
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    /// <summary>Password: the text shows one <see cref="asteriskChar"/> per character while the value stays as typed.</summary>
    public InputContentType contentType;
    public char asteriskChar = '●';
    /// <summary>Seconds the caret is shown, then hidden, in turn.</summary>
    public const float CaretBlinkSeconds = 0.5f;

    [NonSerialized] private bool focused;
    [NonSerialized] private int focusFrame = -1;
    [NonSerialized] private float focusTime;
    [NonSerialized] private Image? caretImage;

    public bool isFocused => focused;

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value = Limit(Clean(value ?? ""));
        if (value == textValue) { Show(); return; }
        textValue = value;
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>Drops line breaks and other control characters (a name is one line).</summary>
    private static string Clean(string s)
    {
        if (!s.Any(char.IsControl)) return s;
        return new string(s.Where(c => !char.IsControl(c)).ToArray());
    }

    private string Limit(string s)
    {
        if (characterLimit <= 0) return s;
        var info = new StringInfo(s);
        return info.LengthInTextElements <= characterLimit ? s : info.SubstringByTextElements(0, characterLimit);
    }

    private void Show()
    {
        if (textComponent != null) textComponent!.text = contentType == InputContentType.Password
            ? new string(asteriskChar, new StringInfo(textValue).LengthInTextElements)
            : textValue;
        if (placeholder != null) placeholder!.enabled = textValue.Length == 0;
    }

    /// <summary>True while the caret is drawn: focused, in the lit half of its blink.</summary>
    public bool caretShown => caretImage != null && caretImage!.gameObject.activeSelf;

    /// <summary>The caret: a bar of the text's colour just after its last character, blinking on game time.</summary>
    private void UpdateCaret()
    {
        if (textComponent == null || textComponent!.transform is not RectTransform box) return;
        bool lit = focused && (Time.unscaledTime - focusTime) % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;
        if (caretImage == null)
        {
            if (!lit) return;
            var go = new GameObject("Caret", typeof(RectTransform));
            go.transform.SetParent(box, worldPositionStays: false);
            caretImage = go.AddComponent<Image>();
            caretImage.raycastTarget = false;
        }
        caretImage!.gameObject.SetActive(lit);
        if (!lit) return;
        var text = textComponent!;
        caretImage.color = text.color;
        var rt = (RectTransform)caretImage.transform;
        var r = box.rect;
        float width = textValue.Length == 0 ? 0 : Math.Min(text.preferredWidth, r.Width);
        float x = text.alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (r.X + r.Right) / 2 + width / 2,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.Right,
            _ => r.X + width,
        };
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(Math.Max(2, text.fontSize * 0.08f), text.fontSize * 1.15f);
        rt.anchoredPosition = new Vector2(x - (r.X + r.Right) / 2 + 2, 0);
    }

    protected override void Start() => Show();

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        focused = true;
        focusFrame = Time.frameCount;
        focusTime = Time.unscaledTime;
        UpdateCaret();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        UpdateCaret();
        onEndEdit.Invoke(textValue);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void Update()
    {
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        string typed = Engine.Input.Input.inputString;
        if (typed.Length > 0) { SetText(textValue + typed, notify: true); focusTime = Time.unscaledTime; }
        for (int n = Engine.Input.Input.GetKeyPressCount(KeyCode.Backspace); n > 0 && textValue.Length > 0; n--)
        {
            var info = new StringInfo(textValue);
            SetText(info.SubstringByTextElements(0, info.LengthInTextElements - 1), notify: true);
        }
        if (Engine.Input.Input.GetKeyDown(KeyCode.Enter)) { DeactivateInputField(); return; }
        // A press somewhere else ends the edit (not the press that focused it).
        if (focusFrame != Time.frameCount && Engine.Input.Input.GetPointerDown(0)
            && !(transform is RectTransform rt && rt.ContainsScreenPoint(Engine.Input.Input.pointerPosition)))
        {
            DeactivateInputField();
            return;
        }
        UpdateCaret();
    }
}
