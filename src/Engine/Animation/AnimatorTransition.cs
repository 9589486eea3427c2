namespace Engine.Animation;

/// <summary>Moves to <see cref="to"/> once <see cref="parameter"/> holds <see cref="value"/> while <see cref="from"/> plays (empty: any state).</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public string parameter = "";
    public int value = 1;
}
