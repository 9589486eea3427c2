/*
 * Owns the single component that receives the push token and switches the broadcast topics on or
 * off together. Initialize hands the login code a function for reading the token and creates the
 * component if there is none. The SDK delivers the token later through the handler registered in
 * Awake, so readers must accept null until then.
 */
using Engine;
using Engine.Platform;
using Veko.Service.API;

namespace Veko.Service;

/// <summary>The one bridge to the push SDK: keeps the registration token and the broadcast-topic subscription.</summary>
public sealed class FirebaseManager : Behaviour
{
    public const string ObjectName = "FirebaseManager__";

    /// <summary>The broadcast topics, subscribed by their member names.</summary>
    public enum Topic
    {
        ALL = 0,
        Android_ALL = 1,
    }

    public static FirebaseManager? manager;

    public string? firebaseToken;
    public bool isMessageReceived;

    public static void Initialize()
    {
        // Login gets the method, not its present result, so a token that arrives after this call
        // is still seen.
        UserLogin.PushToken = Token;
        if (manager) return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        manager = go.AddComponent<FirebaseManager>();
    }

    /// <summary>The token last reported (null before the SDK reported one); empty without a manager.</summary>
    public static string? Token() => manager ? manager!.firebaseToken : "";

    public static void SetMessageReceived(bool flag)
    {
        // Only a change reaches the SDK. A new manager starts at false, so passing true subscribes
        // ALL and then Android_ALL, and passing true again does nothing.
        if (!manager || manager!.isMessageReceived == flag) return;
        foreach (Topic topic in Enum.GetValues<Topic>().OrderBy(t => (int)t))
        {
            string name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", topic);
            if (flag) PushMessagingSdk.SubscribeTopic(name);
            else PushMessagingSdk.UnsubscribeTopic(name);
        }
        manager.isMessageReceived = flag;
    }

    public static void InitializeMessageReceived(bool flag)
    {
        if (manager) SetMessageReceived(flag);
    }

    protected override void Awake()
    {
        isMessageReceived = false;
        PushMessagingSdk.RegisterTokenHandler(OnTokenReceived);
        PushMessagingSdk.RegisterMessageHandler(OnMessageReceived);
    }

    private void OnTokenReceived(string token) => firebaseToken = token;

    private void OnMessageReceived(string message)
    {
    }

    protected override void OnDestroy()
    {
        if (manager == this) manager = null;
    }
}
