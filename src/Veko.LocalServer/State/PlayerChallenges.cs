namespace Veko.LocalServer.State;

/// <summary>
/// A player's challenge progress, as the server tracks it from play: what was done and which
/// challenges are cleared (each once). Stored with the player's record.
/// </summary>
public sealed class PlayerChallenges
{
    /// <summary>The highest level each friend was met at.</summary>
    public Dictionary<long, long> FriendLevels { get; set; } = new();

    public List<long> TalksSeen { get; set; } = new();

    /// <summary>Rest spots restored per area.</summary>
    public Dictionary<long, long> RestsRestored { get; set; } = new();

    public List<long> GenerationUnlocks { get; set; } = new();

    /// <summary>Friends guided on <see cref="NavigationDate"/> (server date, "yyyy-MM-dd").</summary>
    public long NavigationsToday { get; set; }
    public string NavigationDate { get; set; } = "";

    /// <summary>Dailies cleared on <see cref="DailyDate"/>; a new server date starts them afresh.</summary>
    public List<long> DailyCleared { get; set; } = new();
    public string DailyDate { get; set; } = "";

    public List<long> FriendCleared { get; set; } = new();
    public List<long> FriendTalkCleared { get; set; } = new();
    public List<long> AreaCleared { get; set; } = new();

    /// <summary>Progress counts of event and general challenges; an entry at or above its target is cleared.</summary>
    public Dictionary<long, long> EventProgress { get; set; } = new();
    public List<long> EventCleared { get; set; } = new();
    public Dictionary<long, long> CommonProgress { get; set; } = new();
    public List<long> CommonCleared { get; set; } = new();

    /// <summary>Video bonuses paid, each once; the dailies' list starts afresh with <see cref="DailyDate"/>.</summary>
    public List<long> EventRewarded { get; set; } = new();
    public List<long> DailyRewarded { get; set; } = new();
    public List<long> CommonRewarded { get; set; } = new();

    /// <summary>The latest rewarded-video plays reported, newest last.</summary>
    public List<PlayerAdReport> AdReports { get; set; } = new();
    public long LastAdReportId { get; set; }

    /// <summary>Clears paid and not yet told to the client, oldest first; records stored before it existed read as none.</summary>
    public List<PendingClear> Pending { get; set; } = new();

    public PlayerChallenges Copy() => new()
    {
        Pending = (Pending ?? new()).Select(c => new PendingClear { Kind = c.Kind, Id = c.Id, PaidWhenTold = c.PaidWhenTold }).ToList(),
        EventRewarded = new(EventRewarded),
        DailyRewarded = new(DailyRewarded),
        CommonRewarded = new(CommonRewarded),
        AdReports = AdReports.Select(r => r.Copy()).ToList(),
        LastAdReportId = LastAdReportId,
        FriendLevels = new(FriendLevels),
        TalksSeen = new(TalksSeen),
        RestsRestored = new(RestsRestored),
        GenerationUnlocks = new(GenerationUnlocks),
        NavigationsToday = NavigationsToday,
        NavigationDate = NavigationDate,
        DailyCleared = new(DailyCleared),
        DailyDate = DailyDate,
        FriendCleared = new(FriendCleared),
        FriendTalkCleared = new(FriendTalkCleared),
        AreaCleared = new(AreaCleared),
        EventProgress = new(EventProgress),
        EventCleared = new(EventCleared),
        CommonProgress = new(CommonProgress),
        CommonCleared = new(CommonCleared),
    };
}
