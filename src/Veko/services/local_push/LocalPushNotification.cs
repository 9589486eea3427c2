namespace Veko.Service;

/// <summary>Types of the bun reminders.</summary>
public static class LocalPushNotification
{
    /// <summary>The bun colour of a reminder.</summary>
    public enum TavomanType
    {
        Blue = 0,
        Red = 1,
    }
}
