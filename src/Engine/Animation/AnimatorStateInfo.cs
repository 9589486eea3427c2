namespace Engine.Animation;

/// <summary>The state an animator plays: its identity, length and how far it has come (1 = one pass done).</summary>
public readonly record struct AnimatorStateInfo(string Name, int shortNameHash, float length, bool loop, float normalizedTime)
{
    public int fullPathHash => shortNameHash;

    public bool IsName(string name) => Name == name;
}
