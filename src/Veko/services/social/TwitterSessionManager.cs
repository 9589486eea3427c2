using Engine;
using Engine.Platform;
using Veko.Service.API;

namespace Veko.Service;

/// <summary>Owns the social-network session: login, logout and the compose sheet.</summary>
public sealed class TwitterSessionManager : Behaviour
{
    public const string ObjectName = "TwitterSessionManager__";

    /// <summary>One compose order.</summary>
    public sealed class TwitterCompose
    {
        public string message = "";
        public string? imageUri;
        public string[] hashTags = [];
        public Action<string>? successCallback;
        public Action<string>? failureCallback;
        public Action? cancelCallback;
    }

    public static TwitterSessionManager? manager;

    public SocialSession? twitterSession;
    public Action? loginCompleteCallback;
    public Action? loginFailureCallback;
    public Action? logoutCompleteCallback;

    public static void Initialize()
    {
        if (manager) return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        manager = go.AddComponent<TwitterSessionManager>();
    }

    /// <summary>Which player of this data folder made the stored link: the server row and the player's id.</summary>
    public const string OwnerKey = "SocialNetwork.SessionOwner";

    private static string CurrentPlayer() =>
        DataCache.envName + "/" + DataCache.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether the player now playing linked the account. A link stays with the player who made it: after a new
    /// registration or a take-over on this data folder the next player starts unlinked, and the other player's link
    /// is dropped without a word. A link stored without its player (by an earlier version) is kept by the first
    /// player who plays on it, as that version showed it to whoever played.
    /// </summary>
    public static bool IsLogin()
    {
        Initialize();
        var m = manager!;
        m.twitterSession ??= SocialSdk.StoredSession();
        if (m.twitterSession is null) return false;
        var owner = SettingsStore.GetString(OwnerKey);
        if (owner == CurrentPlayer()) return true;
        if (owner.Length == 0 && DataCache.UserId > 0)
        {
            SettingsStore.SetString(OwnerKey, CurrentPlayer());
            SettingsStore.Save();
            return true;
        }
        SocialSdk.Forget();
        SettingsStore.DeleteKey(OwnerKey);
        SettingsStore.Save();
        m.twitterSession = null;
        return false;
    }

    public static void Login(Action? completed, Action? failed)
    {
        Initialize();
        var m = manager!;
        m.loginCompleteCallback = completed;
        m.loginFailureCallback = failed;
        if (IsLogin())
        {
            completed?.Invoke();
            return;
        }
        SocialSdk.Login(
            session =>
            {
                if (!m) return;
                m.twitterSession = session;
                SettingsStore.SetString(OwnerKey, CurrentPlayer());
                SettingsStore.Save();
                m.loginCompleteCallback?.Invoke();
            },
            _ =>
            {
                if (m) m.loginFailureCallback?.Invoke();
            });
    }

    public static void Logout(Action? completed)
    {
        Initialize();
        var m = manager!;
        m.logoutCompleteCallback = completed;
        SocialSdk.Logout();
        SettingsStore.DeleteKey(OwnerKey);
        SettingsStore.Save();
        m.twitterSession = null;
        completed?.Invoke();
    }

    /// <summary>Opens the compose sheet; without a session nothing happens and no callback runs.</summary>
    public static void Composer(TwitterCompose compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        Initialize();
        if (!IsLogin() || manager!.twitterSession is not { } session) return;
        SocialSdk.Compose(session, compose.imageUri, compose.message, compose.hashTags,
            id => compose.successCallback?.Invoke(id),
            error => compose.failureCallback?.Invoke(error),
            () => compose.cancelCallback?.Invoke());
    }

    protected override void Awake() => SocialSdk.Initialize();

    protected override void Start() => twitterSession ??= SocialSdk.StoredSession();

    protected override void OnDestroy()
    {
        if (manager == this) manager = null;
    }
}
