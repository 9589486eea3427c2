using Engine.Hosting;

namespace Engine;

/// <summary>Display settings the game asks for.</summary>
public static class QualitySettings
{
    static QualitySettings() => EngineLoop.RegisterReset(() => vSyncCount = 1);

    /// <summary>Vertical blanks per frame to wait for; 0 turns vertical sync off (frames follow the target rate).</summary>
    public static int vSyncCount { get; set; } = 1;
}
