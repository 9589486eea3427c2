/*
 * Splits the modal topics by direction: Request orders a change, Notice reports one. Open and
 * Close exist in both classes, so only the prefix keeps an order apart from its report.
 */
namespace Veko.Service.Topic;

/// <summary>Bus topics of the modal stack: the requests it serves and the notices it publishes.</summary>
public static class Modal
{
    public static class Request
    {
        public const string Open = "Modal.Request.Open";
        public const string OpenToOverlap = "Modal.Request.OpenToOverlap";
        public const string OpenToExchange = "Modal.Request.OpenToExchange";
        public const string Close = "Modal.Request.Close";
        public const string CloseAll = "Modal.Request.CloseAll";
    }

    public static class Notice
    {
        public const string Open = "Modal.Notice.Open";
        public const string Opened = "Modal.Notice.Opened";
        public const string Close = "Modal.Notice.Close";
        public const string Closed = "Modal.Notice.Closed";
        public const string ClosedAll = "Modal.Notice.ClosedAll";
        /// <summary>
        /// AreaRestoreUnlockModal publishes this itself, right after Request.Close, to mark a close
        /// that came from the button.
        /// </summary>
        public const string CloseButtonPushed = "Modal.Notice.CloseButtonPushed";
    }
}
