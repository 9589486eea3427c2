namespace Engine.Animation;

/// <summary>A named state: how long one pass takes, whether it repeats, and what follows a single pass.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length = 1f;

    public bool loop;

    /// <summary>The state played when a single pass ends (none: the state holds its last pose).</summary>
    public string next = "";
}
