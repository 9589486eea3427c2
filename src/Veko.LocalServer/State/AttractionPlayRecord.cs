namespace Veko.LocalServer.State;

/// <summary>One attraction play the server issued: started with a ticket or a video, finished once.</summary>
public sealed class AttractionPlayRecord
{
    public long Id { get; set; }
    public long Created { get; set; }
    public bool Started { get; set; }
    /// <summary>When the start was paid for (unix milliseconds): what a result claims must fit the time since.</summary>
    public long StartedAtMs { get; set; }
    public string TicketType { get; set; } = "";
    public long FriendId { get; set; }
    public bool Finished { get; set; }

    /// <summary>Paid for and not finished yet.</summary>
    public bool Open => Started && !Finished;

    public AttractionPlayRecord Copy() => (AttractionPlayRecord)MemberwiseClone();
}
