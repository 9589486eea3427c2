namespace Engine.UI;

/// <summary>How an <see cref="InputField"/> shows what is typed.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Each character is shown as the field's mask character (a secret typed in view of others).</summary>
    Password,
}
