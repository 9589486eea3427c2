using Engine;
using Engine.Platform;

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

    public static bool IsLogin()
    {
        Initialize();
        return manager!.twitterSession is not null;
    }

    public static void Login(Action? completed, Action? failed)
    {
        Initialize();
        var m = manager!;
        m.loginCompleteCallback = completed;
        m.loginFailureCallback = failed;
        if (m.twitterSession is not null)
        {
            completed?.Invoke();
            return;
        }
        SocialSdk.Login(
            session =>
            {
                if (!m) return;
                m.twitterSession = session;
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
        m.twitterSession = null;
        completed?.Invoke();
    }

    /// <summary>Opens the compose sheet; without a session nothing happens and no callback runs.</summary>
    public static void Composer(TwitterCompose compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        Initialize();
        if (manager!.twitterSession is not { } session) return;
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
