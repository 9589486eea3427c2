/*
 * Plain data for the avatar's input and movement, reached through Settings.player, which throws
 * until a SettingHolder has been stored.
 */
using Engine.Tweening;

namespace Veko.Attraction;

/// <summary>The avatar and its inputs.</summary>
public sealed class PlayerSetting
{
    public int dragThreshold;
    public float precedeInputBuffer;
    public float inputThrottle;
    public float animSpeed;
    public float waitAnimSpeed;
    public float moveSec;
    public Ease moveEaseType;
    public float damageInvincibleSec;
    public float blinkIntervalSec;
}
