/*
 * Keeps one component that survives scene changes and holds a placement for each wall the game can
 * open. A successful connection has to be reported through ConnectSuccess first, and the user id
 * set before RefreshPlacement, which hands it to the SDK and requests content ahead of time.
 * ShowContent then shows what is ready or requests it for a later try. SDK events come back to the
 * component, which replaces the used placement with a new one.
 */
using Engine;
using Engine.OfferWall;
using Veko.Service.API;

namespace Veko.Service;

/// <summary>The thin wrapper over the offer-wall service's placements; one component on "TapjoyManager__".</summary>
public sealed class TapjoyManager : Behaviour
{
    public const string ObjectName = "TapjoyManager__";
    /// <summary>Path of the wall's backend under the game server, which credits finished offers.</summary>
    public const string CreditPath = "offerwall/credit";

    public enum AppPlacement
    {
        /// <summary>
        /// The member's name is the placement name sent to the SDK, and Renew parses it back, so
        /// renaming it asks for a different placement.
        /// </summary>
        OfferWallPlusViewStart = 0,
    }

    public static TapjoyManager? manager;
    public static bool isConnectionSuccess;
    public static string snuid = "";

    public readonly Dictionary<AppPlacement, OfferWallPlacement> placements = new();
    public Action? contentDismiss;

    public static void Initialize()
    {
        if (manager) return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        manager = go.AddComponent<TapjoyManager>();
    }

    public static void ConnectSuccess(bool flag) => isConnectionSuccess = flag;

    public static void SetUserID(string id) => snuid = id ?? "";

    public static void RefreshPlacement(AppPlacement placement)
    {
        if (!isConnectionSuccess) return;
        Initialize();
        OfferWallSdk.SetUserId(snuid);
        // The backend checks the wall's request as the game's own: the address's player, its token and session.
        OfferWallSdk.creditUrl = Config.URL.kAPI + CreditPath + "?playerid=" + Uri.EscapeDataString(snuid);
        // Passed as a function, so the tokens are read when the SDK asks for them and not fixed at
        // refresh time.
        OfferWallSdk.creditFields = () => new Dictionary<string, string>
        {
            ["token"] = DataCache.UserToken ?? "",
            ["session_token"] = DataCache.SessionToken ?? "",
        };
        manager!.Request(placement);
    }

    public static void ShowContent(AppPlacement placement, Action? notReady, Action? finished)
    {
        if (!isConnectionSuccess) return;
        Initialize();
        // Replaces the callback of an earlier call; it runs when the SDK reports a dismissal, not
        // when this method returns.
        manager!.contentDismiss = finished;
        if (manager.placements.TryGetValue(placement, out var stored) && stored.isContentReady)
        {
            stored.ShowContent();
            return;
        }
        notReady?.Invoke();
        // A known placement is asked again; an unknown one is created first, and its content
        // serves a later call.
        if (stored is not null) stored.RequestContent();
        else manager.Request(placement);
    }

    private void Request(AppPlacement placement)
    {
        var created = OfferWallSdk.CreatePlacement(placement.ToString());
        placements[placement] = created;
        created.RequestContent();
    }

    protected override void OnEnable()
    {
        OfferWallPlacement.RequestFailed += OnRequestFailed;
        OfferWallPlacement.ContentDismissed += OnContentDismissed;
    }

    protected override void OnDisable()
    {
        OfferWallPlacement.RequestFailed -= OnRequestFailed;
        OfferWallPlacement.ContentDismissed -= OnContentDismissed;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(manager, this)) manager = null;
    }

    private void OnRequestFailed(OfferWallPlacement placement, string error) => Renew(placement);

    private void OnContentDismissed(OfferWallPlacement placement)
    {
        // The next content is requested before the caller's callback runs.
        Renew(placement);
        contentDismiss?.Invoke();
    }

    private void Renew(OfferWallPlacement placement)
    {
        // Names that match no AppPlacement are ignored.
        if (Enum.TryParse(placement.name, out AppPlacement kind)) Request(kind);
    }
}
