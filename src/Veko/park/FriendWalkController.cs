using System.Numerics;
using Engine;
using Engine.Animation;

namespace Veko.Main;

/// <summary>
/// An idle walk back and forth around <see cref="centerPoint"/>: after a pause of 5 to 13 s (plus
/// <see cref="nextDurationAdditive"/>) the figure walks 30 to 100 units to the far side of the
/// centre over 100 frames, facing its way. Only a figure whose animator has "pose" at 0 and "walk" walks.
/// </summary>
public sealed class FriendWalkController : Behaviour
{
    public const string ANIM_POSE_PARAM_NAME = "pose";
    public const string ANIM_WALK_PARAM_NAME = "walk";
    public const float DEFAULT_WAIT_TIME = 7;
    public const float ProgressPerFrame = 0.01f;

    /// <summary>Draws in [0, 1) (tests set a seeded one).</summary>
    public static Random random = Random.Shared;

    public bool isWorking;
    public Animator? anim;
    public Transform? centerPoint;
    public bool isWalking;
    public Vector3 initialScale;
    public Vector3 currentPosition;
    public Vector3 nextPosition;
    public float moveProgress;
    public float duration;
    public float nextDuration;
    public float nextDurationAdditive;

    private int walkFrames;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        isWorking = anim is not null
            && anim.HasParameter(ANIM_POSE_PARAM_NAME, AnimatorParameterType.Int) && anim.GetInteger(ANIM_POSE_PARAM_NAME) == 0
            && anim.HasParameter(ANIM_WALK_PARAM_NAME, AnimatorParameterType.Int);
        Vector3 s = transform.localScale;
        initialScale = new Vector3(MathF.Abs(s.X), s.Y, s.Z);
        nextDuration = Range(-2, 6) + nextDurationAdditive;
    }

    private static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    protected override void Update()
    {
        if (!isWorking || !centerPoint) return;
        if (!isWalking && duration > nextDuration + DEFAULT_WAIT_TIME)
        {
            isWalking = true;
            currentPosition = transform.position;
            float centreX = centerPoint!.position.X;
            float step = Range(30, 100);
            float targetX = centreX > currentPosition.X ? centreX + step : centreX - step;
            nextPosition = new Vector3(targetX, currentPosition.Y, 0);
            duration = 0;
            anim!.SetInteger(ANIM_WALK_PARAM_NAME, 1);
        }
        if (isWalking)
        {
            // Counted in frames, so a walk takes exactly 100 of them.
            moveProgress = ++walkFrames * ProgressPerFrame;
            transform.position = Vector3.Lerp(currentPosition, nextPosition, moveProgress);
            if (moveProgress < 0.2f)
            {
                bool right = nextPosition.X > currentPosition.X;
                transform.localScale = right ? new Vector3(-initialScale.X, initialScale.Y, initialScale.Z) : initialScale;
                if (anim!.HasParameter("isleft", AnimatorParameterType.Bool)) anim.SetBool("isleft", !right);
            }
        }
        else
        {
            duration += Time.deltaTime;
        }
        if (moveProgress >= 1)
        {
            isWalking = false;
            moveProgress = 0;
            walkFrames = 0;
            anim!.SetInteger(ANIM_WALK_PARAM_NAME, 0);
            nextDuration = Range(-2, 6) + nextDurationAdditive;
        }
    }
}
