using System.Numerics;
using Engine;

namespace Veko.Main;

/// <summary>
/// Scales the area's rest spots by their height, so spots further back (higher up) look smaller:
/// <see cref="upperLimitScale"/> at and above <see cref="upperLimitY"/>, <see cref="lowerLimitScale"/>
/// at and below <see cref="lowerLimitY"/>, linear between. Spots do not move, so it scales once.
/// </summary>
public sealed class AreaRestScaleController : Behaviour
{
    public float upperLimitScale = 1;
    public float upperLimitY = 122;
    public float lowerLimitScale = 1;
    public float lowerLimitY = -540;
    public List<GameObject> restObjects = new();
    public bool isWorking = true;

    protected override void Start()
    {
        if (transform.Find("Toys") is { } toys)
            for (int i = 0; i < toys.childCount; i++) restObjects.Add(toys.GetChild(i).gameObject);
        ChangeScale();
    }

    public Vector3 GetChangedScale(Vector3 position)
    {
        float t = Math.Clamp((upperLimitY - position.Y) / (upperLimitY - lowerLimitY), 0, 1);
        float s = upperLimitScale + (lowerLimitScale - upperLimitScale) * t;
        return new Vector3(s, s, 1);
    }

    public void ChangeScale()
    {
        foreach (var rest in restObjects)
            if (rest) rest.transform.localScale = GetChangedScale(rest.transform.position);
    }

    public void SetIsWorking(bool on)
    {
        isWorking = on;
        if (on)
        {
            ChangeScale();
            return;
        }
        foreach (var rest in restObjects)
            if (rest) rest.transform.localScale = new Vector3(1, 1, rest.transform.localScale.Z);
    }
}
