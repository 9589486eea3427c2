using System.Numerics;
using Engine.Tweening;
using Engine;

namespace Veko.Main;

/// <summary>A floating decoration: turns clockwise every frame and, for <see cref="MoveType.UpDown"/>, bobs between two points.</summary>
public sealed class FlyingBlock : Behaviour
{
    public enum MoveType
    {
        UpDown = 0,
    }

    public MoveType moveType = MoveType.UpDown;
    public float amplitude = 20;
    public float turnTime = 2.5f;
    public int turnIndex;
    public float rotateSpeed = 1.5f;
    public Vector3 initPos;

    private float legElapsed;

    protected override void Start() => initPos = transform.position;

    protected override void Update()
    {
        // Degrees per frame about (0, 0, -1): clockwise on screen, as fast as the frame rate.
        Vector3 euler = transform.eulerAngles;
        transform.eulerAngles = euler with { Z = euler.Z - rotateSpeed };
        if (moveType != MoveType.UpDown) return;
        legElapsed += Time.deltaTime;
        if (legElapsed >= turnTime)
        {
            turnIndex++;
            legElapsed = 0;
        }
        var top = new Vector3(initPos.X, initPos.Y + amplitude * 0.5f, 0);
        var bottom = new Vector3(initPos.X, initPos.Y - amplitude * 0.5f, 0);
        float p = EaseFunctions.Evaluate(Ease.InOutSine, turnTime > 0 ? legElapsed / turnTime : 1);
        transform.position = turnIndex % 2 == 0 ? Vector3.Lerp(top, bottom, p) : Vector3.Lerp(bottom, top, p);
    }
}
