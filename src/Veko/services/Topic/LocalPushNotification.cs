/*
 * Holds the topic strings by which publishers reach the local-notification service without a
 * reference to it.
 */
namespace Veko.Service.Topic;

/// <summary>Requests served by the local-notification service.</summary>
public static class LocalPushNotification
{
    public static class Request
    {
        public const string TavomanUpdate = "LocalPushNotification.Request.TavomanUpdate";
        public const string InitializeSetting = "LocalPushNotification.Request.InitializeSetting";
    }
}
