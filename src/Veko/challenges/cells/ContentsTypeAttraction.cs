using Master;

namespace Veko.UI;

/// <summary>
/// The pattern of an attraction-tab row: the tall cell when it has a target (count or friends) and a
/// video part, the middle one with either, the short one with neither.
/// </summary>
public sealed class ContentsTypeAttraction(ChallengeListViewOrder order, ChallengeEntity master) : IContentsType
{
    public ChallengeListViewOrder order = order;
    public ChallengeEntity master = master;

    private bool HasTarget => master.IsExistsProgress() || master.IsAchievement();

    /// <summary>The video part shows once the bonus can be or has been taken.</summary>
    public bool IsMovieRewardView => order.movieReward && (order.complete || order.movieViewed);

    public bool IsCellPattern1() => HasTarget && IsMovieRewardView;

    public bool IsCellPattern2() => HasTarget || IsMovieRewardView;

    public bool IsCellPattern3() => true;
}
