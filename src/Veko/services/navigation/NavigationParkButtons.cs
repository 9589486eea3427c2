namespace Veko.Service;

/// <summary>What a showing does with the park's button layer.</summary>
public enum NavigationParkButtons
{
    Untouched,
    /// <summary>Hidden before the screen opens and waited for (park scene only); shown again at the end.</summary>
    HideAndWait,
    /// <summary>Hidden without waiting; shown again at the end.</summary>
    HideNoWait,
}
