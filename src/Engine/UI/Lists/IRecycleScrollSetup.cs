namespace Engine.UI;

/// <summary>A component beside a <see cref="RecycleScroll"/> that fills its cells.</summary>
public interface IRecycleScrollSetup
{
    /// <summary>The cells exist (called once after they were made, and again after a reload).</summary>
    void OnPostSetupItems();

    /// <summary>This cell now shows item <paramref name="index"/> (which may lie outside the data near the edges).</summary>
    void OnUpdateItem(int index, GameObject cell);
}
