namespace Veko;

public static partial class GameContext
{
    /// <summary>The voice set the guide robot speaks with.</summary>
    public enum RoVoice
    {
        Ro1 = 0,
        Ro3 = 1,
    }
}
