using System.Globalization;
using Engine;
using Engine.UI;
using Veko.LocalServer.Challenges;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// The restoration road a saving player takes: coins from the coin shop with the pkpk at hand, then the area list's
/// next lock, one after another, until the second generation is restored; then its friends in the friends archive.
/// </summary>
internal sealed partial class RobotPlayer
{
    // How often the road is taken: from the park, and on a screen of the road.
    private const double RestoreParkChance = 0.15, RestoreScreenChance = 0.85;
    private int locksRemoved;
    private bool restored;

    /// <summary>One step of the restoration road when the screen on top is one of it (and the roll takes it).</summary>
    private bool RestorationRoad()
    {
        if (World.Server.Players.Find(DataCache.UserId) is not { } p) return false;
        for (; locksRemoved < (p.RemovedLocks?.Count ?? 0); locksRemoved++) Roads.Count("lock-removed");
        if (p.Generation2nd && !restored)
        {
            restored = true;
            Roads.Count("generation-restored");
        }
        if (!RoadTurn(RestoreParkChance, RestoreScreenChance, out var modals, out var top, out bool park)) return false;
        if (p.Generation2nd) return SecondGenerationFriends(top, park);
        if (NextLock(p) is not { } next) return false;
        long price = ChallengeTracker.Long(next, "use_inventory_count");
        bool afford = p.Coin >= price;
        bool canBuy = p.PkpkFree + p.PkpkPaid >= ShopPkpk().DefaultIfEmpty(long.MaxValue).Min();
        switch (top)
        {
            case null when park:
                return TapNamed(afford ? "InvisibleGroup/AreaListButton" : canBuy ? "InvisibleGroup/MenuButton" : null);
            case Modal.Menu:
                return !afford && canBuy && TapNamed("/UserStatusButton");
            case Modal.UserStatus:
                return !afford && canBuy && TapNamed("/ShopCoinButton");
            case Modal.ShopCoin:
                return !afford && BuyCoins(p.PkpkFree + p.PkpkPaid);
            case Modal.AreaRestoreUnlock:
                return afford && TapNamed("/UnlockButton");
            case Modal.AreaList when modals.store.GetValueOrDefault(Modal.AreaList) is AreaListModal list && !list.toggleChanging:
                if (!afford) return TapNamed("AreaListModal/CloseButton");
                if (list.currentFilterIsOtherArea) return TapNamed("AreaFilter/RestoreArea");
                return TapNamed("/" + ChallengeTracker.Long(next, "id").ToString(CultureInfo.InvariantCulture) + "/Type2/Button");
            default:
                return false;
        }
    }

    /// <summary>The first published lock the player has not removed, once its time has come.</summary>
    private System.Text.Json.Nodes.JsonObject? NextLock(PlayerRecord p)
    {
        var now = World.Clock.GetUtcNow();
        var next = World.Server.Context.Challenges.PublishedRows("generation_locks", now)
            .FirstOrDefault(r => !(p.RemovedLocks ?? new()).Contains(ChallengeTracker.Long(r, "id")));
        return next is not null && ChallengeTracker.Long(next, "unlock_start") <= now.ToUnixTimeSeconds() ? next : null;
    }

    /// <summary>The pkpk each coin product the shop shows asks.</summary>
    private static IEnumerable<long> ShopPkpk() =>
        Master.BarterPkpkToCoins.PublishedList.Select(r => (long)r.use_pkpk);

    /// <summary>On the coin shop: the dearest product the pkpk at hand pays for, then its purchase.</summary>
    private bool BuyCoins(long pkpk)
    {
        if (TapNamed("PanelPurchaseConfirm/PurchaseButton")) return true;
        // The shown rows are copies of the hidden row template.
        var products = ScreenReader.Tappable().Where(c => ScreenReader.PathOf(c.Control.transform).EndsWith("ShopItem(Clone)/Button", StringComparison.Ordinal))
            .Select(c => (c.Control, c.At, Need: NeedPkpk(c.Control))).Where(c => c.Need <= pkpk).OrderByDescending(c => c.Need).ToList();
        if (products.Count == 0) return TapNamed("PanelCoinList/CloseButton");
        TapControl(products[0].Control, products[0].At);
        return true;
    }

    private static long NeedPkpk(Behaviour product) =>
        product.transform.Find("NeedPkpk")?.GetComponent<Text>() is { } text
        && long.TryParse(new string((text.text ?? "").Where(char.IsAsciiDigit).ToArray()), out long n) ? n : long.MaxValue;

    /// <summary>Once the second generation is restored: its tab of the friends archive and a special friend's sheet.</summary>
    private bool SecondGenerationFriends(string? top, bool park)
    {
        if (Screens.Reached.Contains(Modal.FriendsDetail2)) return false;
        switch (top)
        {
            case null when park:
                return TapNamed("InvisibleGroup/MenuButton");
            case Modal.Menu:
                return TapNamed("/FriendsArchiveButton");
            case Modal.FriendsArchive when ModalService.instance?.store.GetValueOrDefault(Modal.FriendsArchive) is FriendsArchiveModal archive && !archive.toggleChanging:
                if (archive.currentFilterIsGenerationX) return TapNamed("/2nd");
                var special = ScreenReader.Tappable().FirstOrDefault(c => c.Control.GetComponent<FriendsArchiveTile>()?.data?.masterFriend.categoryid == 2);
                if (special.Control is null) return false;
                TapControl(special.Control, special.At);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Whether a road takes this step: the game waits on the player (no screen opening, the guide silent) and the roll,
    /// with one chance on the park and another on a screen, takes it.
    /// </summary>
    private bool RoadTurn(double parkChance, double screenChance, out ModalServiceInstance modals, out string? top, out bool park)
    {
        (modals, top, park) = (null!, GameContext.GetModalStackPeek(), false);
        if (ModalService.instance is not { triggered: false } service || NavigationModalService.isNavigationModalOpened) return false;
        modals = service;
        park = GameContext.currentScene == Scene.Main && top is null;
        return random.NextDouble() < (park ? parkChance : screenChance);
    }

    /// <summary>Taps a reachable control whose path ends with <paramref name="pathEnd"/>; false when none shows.</summary>
    private bool TapNamed(string? pathEnd)
    {
        if (pathEnd is null) return false;
        var found = ScreenReader.Tappable().FirstOrDefault(c => !ScreenReader.InDebugTools(c.Control.transform)
            && ScreenReader.PathOf(c.Control.transform).EndsWith(pathEnd, StringComparison.Ordinal));
        if (found.Control is null) return false;
        TapControl(found.Control, found.At);
        return true;
    }
}
