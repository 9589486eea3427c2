namespace Engine.Animation;

/// <summary>A named parameter of an animator, with its starting value (a bool is 0 or 1).</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public int defaultValue;
}
