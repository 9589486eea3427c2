namespace Brennow.Service.Topic;

/// <summary>Bus topics of the request queue.</summary>
public static class API
{
    public static class Request
    {
        public const string Start = "API.Request.Start";
        public const string StartImmediate = "API.Request.StartImmediate";
        public const string Suspend = "API.Request.Suspend";
        public const string Resume = "API.Request.Resume";
    }

    /// <summary>Transport failures; "API.Error.*" matches them all.</summary>
    public static class Error
    {
        public const string TimeOut = "API.Error.TimeOut";
        public const string HTTPStatus = "API.Error.HTTPStatus";
        public const string Other = "API.Error.Other";
        public const string Unrecoverable = "API.Error.Unrecoverable";
        /// <summary>HTTP 401: the server does not know the credentials sent; sending again cannot help.</summary>
        public const string Unauthorized = "API.Error.Unauthorized";
        /// <summary>Declared for the family; the queue never publishes it.</summary>
        public const string Retryable = "API.Error.Retryable";
    }
}
