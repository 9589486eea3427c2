namespace Veko.Service.Topic;

/// <summary>Bus topics of the error-modal service: the one request it serves and the notices it publishes.</summary>
public static class ErrorModal
{
    public static class Request
    {
        public const string Close = "ErrorModal.Request.Close";
    }

    /// <summary>Each carries the topic of the modal concerned, but <see cref="ClosedAll"/>.</summary>
    public static class Notice
    {
        public const string Open = "ErrorModal.Notice.Open";
        public const string Opened = "ErrorModal.Notice.Opened";
        public const string Close = "ErrorModal.Notice.Close";
        public const string Closed = "ErrorModal.Notice.Closed";
        public const string ClosedAll = "ErrorModal.Notice.ClosedAll";
    }
}
