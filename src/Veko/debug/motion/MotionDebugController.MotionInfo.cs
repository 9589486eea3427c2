public sealed partial class MotionDebugController
{
    /// <summary>One motion choice: a basic posture (kind 1, 2, 3) or an extended motion (kind 100 with its row id).</summary>
    public sealed class MotionInfo(long kindId, long exId, string name)
    {
        public const long ExtendKind = 100;

        public long motionKindId = kindId;
        public long motionExId = exId;
        public string name = name;

        public bool IsExtend() => motionKindId == ExtendKind;
    }

    public enum MotionDebugMode
    {
        MOTION = 0,
        FRIEND = 1,
        TOY = 2,
    }
}
