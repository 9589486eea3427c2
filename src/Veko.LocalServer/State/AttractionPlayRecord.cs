namespace Veko.LocalServer.State;

/// <summary>One attraction play the server issued: started with a ticket or a video, finished once.</summary>
public sealed class AttractionPlayRecord
{
    public long Id { get; set; }
    public long Created { get; set; }
    public bool Started { get; set; }
    public string TicketType { get; set; } = "";
    public long FriendId { get; set; }
    public bool Finished { get; set; }

    public AttractionPlayRecord Copy() => (AttractionPlayRecord)MemberwiseClone();
}
