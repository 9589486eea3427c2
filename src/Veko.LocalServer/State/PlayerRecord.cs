namespace Veko.LocalServer.State;

/// <summary>The server's record of one player. Credentials are kept only as digests.</summary>
public sealed class PlayerRecord
{
    public long PlayerId { get; set; }
    public string TokenDigest { get; set; } = "";
    public string? SessionDigest { get; set; }
    public string DeviceUid { get; set; } = "";
    public long CreatedAt { get; set; }
    public long LastLoginAt { get; set; }

    public string Name { get; set; } = "";
    public long Level { get; set; } = 1;
    public long Exp { get; set; }
    public long LastAccessedAreaId { get; set; } = 1;
    public long Coin { get; set; }
    public long PkpkFree { get; set; }
    public long PkpkPaid { get; set; }
    public long[] Materials { get; set; } = new long[5];
    public long AttractionTicket { get; set; }
    public long AttractionTicketRecoverStarted { get; set; }
    public long LastAttractionTicketAdUsed { get; set; }
    public long AttractionPlayCount { get; set; }
    public long AttractionCoin { get; set; }
    public long AttractionHiscore { get; set; }
    /// <summary>Best runs per attraction ranking id.</summary>
    public Dictionary<long, AttractionRankingEntry> AttractionRankings { get; set; } = new();
    /// <summary>The last play id issued to this player; ids go up by one.</summary>
    public long LastAttractionPlayId { get; set; }
    /// <summary>The most recent plays issued (older ones are dropped).</summary>
    public List<AttractionPlayRecord> AttractionPlays { get; set; } = new();
    /// <summary>Rewarded videos for a play watched to the end and not yet spent on a start.</summary>
    public long AttractionAdRewards { get; set; }
    public bool Bgm { get; set; } = true;
    public bool Se { get; set; } = true;
    public bool Voice { get; set; } = true;
    public bool PushRemoteAllUser { get; set; } = true;
    public bool PushLocalTavomanBlue { get; set; } = true;
    public bool PushLocalTavomanRed { get; set; } = true;
    public long LastTavomanBlueUsed { get; set; }
    public long LastTavomanRedUsed { get; set; }
    public long LastTavomanRedPkpkUsed { get; set; }
    public long LastTavomanRedAdUsed { get; set; }
    public long LastTavomanBlueUsedThisArea { get; set; }
    public long LastTavomanRedAdUsedThisArea { get; set; }
    public long LastTavomanRedPkpkUsedThisArea { get; set; }
    public long DeviceChangePw { get; set; }
    public long DeviceChangeStarted { get; set; }
    /// <summary>The open take-over password's digest; null when none is open (never stored in clear).</summary>
    public string? DeviceChangePwDigest { get; set; }
    public long DeviceChangeExpire { get; set; }
    /// <summary>The token of the install the player moved away from; its next request is told so.</summary>
    public string? MovedTokenDigest { get; set; }
    /// <summary>Offer-wall offers already credited to this player (each once).</summary>
    public List<string> OfferWallCredited { get; set; } = new();
    /// <summary>Toys held: toy id to count.</summary>
    public Dictionary<long, long> Toys { get; set; } = new();
    /// <summary>Held toys still marked new; records stored before it existed read as none.</summary>
    public List<long> NewToys { get; set; } = new();
    /// <summary>Printer pulls so far, oldest first.</summary>
    public List<GachaPullRecord> GachaHistory { get; set; } = new();
    /// <summary>The conversations the player has unlocked, in unlock order.</summary>
    public List<PlayerFriendTalk> FriendTalks { get; set; } = new();
    /// <summary>The friends the player has met, in meeting order; records stored before it existed read as none.</summary>
    public List<PlayerFriend> Friends { get; set; } = new();
    /// <summary>Presents waiting in the player's box, oldest first.</summary>
    public List<PresentRecord> Presents { get; set; } = new();
    /// <summary>Presents the player took from the box, in the order taken; older records read as none.</summary>
    public List<PresentRecord> ReceivedPresents { get; set; } = new();
    /// <summary>The last present id issued to this player; ids go up by one and are never reused.</summary>
    public long LastPresentId { get; set; }
    /// <summary>The rests of the player's areas, with their toys and friends.</summary>
    public List<PlayerRest> Rests { get; set; } = new();
    /// <summary>Areas unlocked with coins; the area the player is in and areas with rests count as owned too.</summary>
    public List<long> Areas { get; set; } = new();
    /// <summary>Generation locks removed, in removal order.</summary>
    public List<long> RemovedLocks { get; set; } = new();
    /// <summary>The second generation was granted (all its locks removed).</summary>
    public bool Generation2nd { get; set; }
    /// <summary>Challenge progress; records stored before it existed read as none.</summary>
    public PlayerChallenges Challenges { get; set; } = new();
    /// <summary>Changes of holdings, oldest first; records stored before it existed read as none.</summary>
    public List<HoldingChange> History { get; set; } = new();
    /// <summary>The first-run tutorial's forced first arrival was asked for (it is given once).</summary>
    public bool TutorialArrivalGiven { get; set; }
    /// <summary>When friends are due to come after the buns given (unix seconds, ascending); older records read as none.</summary>
    public List<long> ArrivalSchedule { get; set; } = new();
    /// <summary>Sparkles placed and not caught yet; older records read as none.</summary>
    public List<PlayerSparkle> Sparkles { get; set; } = new();
    /// <summary>Friends that came to each area so far (area id to count); older records read as none.</summary>
    public Dictionary<long, long> AreaAppearances { get; set; } = new();
    /// <summary>Sparkles placed so far; ids go up by one and are never reused.</summary>
    public long LastSparkleId { get; set; }

    public PlayerRecord Copy()
    {
        var copy = (PlayerRecord)MemberwiseClone();
        copy.Materials = (long[])Materials.Clone();
        copy.OfferWallCredited = new List<string>(OfferWallCredited);
        copy.Toys = new Dictionary<long, long>(Toys);
        copy.NewToys = new List<long>(NewToys ?? new());
        copy.GachaHistory = new List<GachaPullRecord>(GachaHistory);
        copy.FriendTalks = FriendTalks.Select(t => t.Copy()).ToList();
        copy.Friends = (Friends ?? new()).Select(f => f.Copy()).ToList();
        copy.Presents = Presents.Select(p => p.Copy()).ToList();
        copy.ReceivedPresents = (ReceivedPresents ?? new()).Select(p => p.Copy()).ToList();
        copy.Areas = new List<long>(Areas ?? new());
        copy.RemovedLocks = new List<long>(RemovedLocks ?? new());
        copy.Rests = Rests.Select(r => r.Copy()).ToList();
        copy.Challenges = Challenges.Copy();
        copy.AttractionPlays = AttractionPlays.Select(a => a.Copy()).ToList();
        copy.History = (History ?? new()).Select(h => h.Copy()).ToList();
        copy.ArrivalSchedule = new List<long>(ArrivalSchedule ?? new());
        copy.AreaAppearances = new Dictionary<long, long>(AreaAppearances ?? new());
        copy.Sparkles = (Sparkles ?? new()).Select(s => s.Copy()).ToList();
        return copy;
    }
}
