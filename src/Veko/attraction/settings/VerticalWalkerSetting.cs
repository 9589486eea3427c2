namespace Veko.Attraction;

/// <summary>A vertical walker's direction and ranges.</summary>
public sealed class VerticalWalkerSetting
{
    /// <summary>Moves forward, after lying dormant until it has fallen behind the avatar.</summary>
    public bool moveDown;
    public float minSpeed;
    public float maxSpeed;
    public float minInterval;
    public float maxInterval;
}
