namespace Veko.LocalServer.Faults;

public enum FaultKind
{
    /// <summary>Hold the answer for the fault's delay, then answer normally.</summary>
    Delay,
    /// <summary>Answer with the fault's HTTP status and no body.</summary>
    Status,
    /// <summary>Drop the connection without an answer.</summary>
    ConnectionDrop,
    /// <summary>Handle the request, then drop the connection instead of answering.</summary>
    AnswerLost,
    /// <summary>Handle the request, then hold the answer for the fault's delay before sending it.</summary>
    AnswerLate,
    /// <summary>Send the encoded answer without its last bytes.</summary>
    TruncatedBody,
    /// <summary>Send the encoded answer with damaged bytes.</summary>
    CorruptBody,
    /// <summary>Add the fault's entry to the answer's server events.</summary>
    ServerEvent,
    /// <summary>Edit the answer object before it is encoded (malformed records for client tests).</summary>
    Rewrite,
    /// <summary>Add master tables under <c>masters_force</c>, for the client to apply while it parses the answer.</summary>
    MastersForce,
}
