namespace Veko.UI;

/// <summary>The topics the toy screens and the park's rest spots speak over.</summary>
public static class ToyTopics
{
    /// <summary>A toy was crafted: payload the fresh row.</summary>
    public const string BuildToy = "Main.Notice.BuildToy";
    /// <summary>A toy was traded: payload the fresh row.</summary>
    public const string ExchangeToy = "Main.Notice.ExchangeToy";
    /// <summary>Put a toy on a rest spot: the rest's row and the toy row.</summary>
    public const string ToyPutStart = "Main.Request.ToyPutStart";
    /// <summary>The toy stands on the rest: int rest no, int toy id.</summary>
    public const string ToyPutFinished = "Main.Notice.ToyPutFinished";
    /// <summary>Take the toy off the rest: 64-bit rest no, 64-bit toy id.</summary>
    public const string ToyRemove = "Main.Request.ToyRemove";
    /// <summary>The toy was taken off: 64-bit rest no, 64-bit toy id.</summary>
    public const string ToyPutRemoveFinished = "Main.Notice.ToyPutRemoveFinished";
    /// <summary>Choose another toy for this rest: 64-bit rest no.</summary>
    public const string ToyReplaceFromShortcut = "Main.Request.ToyReplaceFromShortcut";
    public const string ToyShortcutScreenTapped = "Main.Notice.ToyShortcutScreenTapped";
}
