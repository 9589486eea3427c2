namespace Veko.DebugScene;

/// <summary>Which figure of a friend to load: its motion kind (100 for an extended motion), that motion's row and the facing.</summary>
public sealed class InstantiateFriendsParams
{
    public long friendId;
    public long friendMotionKindId;
    public long friendMotionExtendId;
    public bool friendMotionDirectionIsRight;
}
