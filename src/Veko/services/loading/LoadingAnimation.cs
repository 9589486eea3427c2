namespace Veko.Service;

/// <summary>The loading overlay's resource names and topics.</summary>
public static class LoadingAnimation
{
    /// <summary>The connecting animation the request facade shows itself.</summary>
    public const string Connecting = "ConnectingAnimation";

    public const string RequestStart = "LoadingAnimation.Request.Start";
    public const string RequestEnd = "LoadingAnimation.Request.End";
    public const string NoticeStarted = "LoadingAnimation.Notice.Started";
    public const string NoticeEnded = "LoadingAnimation.Notice.Ended";
}
