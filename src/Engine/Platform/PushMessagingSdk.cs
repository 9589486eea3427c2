using Engine.Hosting;

namespace Engine.Platform;

/// <summary>
/// The push-messaging SDK on the desktop: hands out one registration token per installation (made
/// once, kept in the settings store, reported on the frame after a handler is registered) and
/// records topic subscriptions. No message ever arrives here.
/// </summary>
public static class PushMessagingSdk
{
    public const string TokenKey = "PushMessaging.RegistrationToken";

    private static readonly List<string> calls = new();
    private static readonly SortedSet<string> topics = new(StringComparer.Ordinal);

    static PushMessagingSdk() => EngineLoop.RegisterReset(Reset);

    /// <summary>Topics the device is subscribed to.</summary>
    public static IReadOnlyCollection<string> SubscribedTopics => topics;

    /// <summary>"Subscribe topic", "Unsubscribe topic", "TokenHandler", "MessageHandler" in order (tokens are not recorded).</summary>
    public static IReadOnlyList<string> Calls => calls;

    /// <summary>The installation's registration token (made on first use).</summary>
    public static string InstallToken
    {
        get
        {
            string token = SettingsStore.GetString(TokenKey);
            if (token.Length == 0)
            {
                token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
                SettingsStore.SetString(TokenKey, token);
                SettingsStore.Save();
            }
            return token;
        }
    }

    /// <summary>Registers the token handler; the token follows on the main thread after the current frame's work.</summary>
    public static void RegisterTokenHandler(Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        calls.Add("TokenHandler");
        string token = InstallToken;
        MainThread.Post(() => handler(token));
    }

    public static void RegisterMessageHandler(Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        calls.Add("MessageHandler");
    }

    public static void SubscribeTopic(string topic)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        topics.Add(topic);
        calls.Add("Subscribe " + topic);
    }

    public static void UnsubscribeTopic(string topic)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        topics.Remove(topic);
        calls.Add("Unsubscribe " + topic);
    }

    private static void Reset()
    {
        calls.Clear();
        topics.Clear();
    }
}
