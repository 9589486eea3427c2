namespace Engine.UI;

/// <summary>
/// Group settings for an element and everything under it: alpha multiplies down through nested
/// groups; a group that is not interactable switches its selectables off; one that does not
/// block raycasts lets taps pass through its graphics.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Ignores the groups above this one (alpha, interactable and blocking start afresh).</summary>
    public bool ignoreParentGroups;
}
