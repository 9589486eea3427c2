using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// The roads a player takes to the end of what a screen offers: crafting and trading toys, buying in the shops,
/// unlocking and restoring areas, printing, and typing a name. On a screen of a road the robot often takes the
/// road's next control instead of a random one; what the road brings is then held to the server's stored state
/// (a crafted toy is on the server and in the client's archive, a typed name is the server's name).
/// </summary>
internal sealed class RobotRoads(RobotPlayer robot, Random random, Action<Behaviour, Vector2> tap)
{
    // How often, on a screen of a road, the robot takes the road rather than any control.
    private const double RoadChance = 0.55;
    // How often the robot takes a control that opens a screen this walk has not reached yet: on a screen, and on the park.
    private const double TowardChance = 0.3, TowardParkChance = 0.08;

    // Each screen's controls that lead on toward what it offers, by object name.
    private static readonly Dictionary<string, string[]> Forward = new(StringComparer.Ordinal)
    {
        [Modal.Menu] = ["UserStatusButton", "TakeOverButton", "ToyArchiveButton", "PrologueButton", "FriendsArchiveButton", "PresentButton",
            "OptionButton", "PushNotificationButton"],
        [Modal.Option] = ["CacheClearButton"],
        [Modal.FriendsArchive] = ["2nd", "0", "1", "2"],
        [Modal.Challenge] = ["Tab0", "Tab1", "Tab2", "Tab3", "Tab4", "Button"],
        [Modal.UserStatus] = ["NameChangeButton", "PurchaseInfoButton", "ShopCoinButton", "ShopTicketButton"],
        [Modal.ShopCoin] = ["Button", "PurchaseButton"],
        [Modal.ShopAttractionTicket] = ["Button", "PurchaseButton"],
        [Modal.ToyArchive] = ["Build", "Exchange", "0", "1", "2"],
        [Modal.ToyDetail] = ["CraftButton"],
        [Modal.ToyDetailExchange] = ["ExchangeButton"],
        [Modal.AreaList] = ["RestoreArea", "OtherArea", "Button", "Frame"],
        [Modal.AreaRestoreUnlock] = ["UnlockButton"],
        [Modal.AreaOtherUnlock] = ["UnlockButton"],
        [Modal.AreaChange] = ["ChangeButton"],
        [Modal.AttractionStart] = ["TicketButton", "MovieButton"],
        [Modal.Gacha] = ["Button", "ButtonYusho", "GachaListButton"],
        [Modal.GachaConfirm] = ["GachaButton"],
        [Modal.PresentList] = ["ReceiveAllButton", "ReceiveButton"],
        [Modal.TakeOver] = ["Confirmation", "Reset"],
        [Modal.TakeOverPassword] = ["ShowButton"],
        [Modal.ToyShortcut] = ["ChangeButton"],
        [Modal.TavomanSelect] = ["NormalButton", "PkpkButton", "Yes"],
        [Modal.FriendsLeaveExtraConfirm] = ["ConfirmButton"],
    };

    private static readonly string[] Names = ["ロボ", "ロボットくん", "パーク1ばん", "ABCDEFGHIJ", "ながいなまえのロボットです", " ロボ ", "ろぼ2"];

    /// <summary>What the roads brought, by kind, for the walk's summary.</summary>
    public Dictionary<string, int> Completed { get; } = new(StringComparer.Ordinal);

    private string? typedName;
    // The naming screen whose tap sent the typed name, and the name answers the client had taken by then.
    private string? nameRoad;
    private int nameAnswersAtSend;
    private Snapshot? before;
    private string? road;

    private sealed record Snapshot(long Toys, int ToyKinds, int Areas, long Coin, long Tickets, int Prints, string Name);

    private PlayerRecord Stored => robot.World.Server.Players.Find(DataCache.UserId) ?? throw robot.Fail("the server has no record of the player " + DataCache.UserId);

    private Snapshot Take()
    {
        var p = Stored;
        return new Snapshot(p.Toys.Values.Sum(), p.Toys.Count(t => t.Value > 0), p.Areas.Count, p.Coin, p.AttractionTicket, p.GachaHistory.Count, p.Name);
    }

    /// <summary>One step of a road when the screen on top has one (and the roll takes it); false leaves the step to the walk.</summary>
    public bool Act()
    {
        Review();
        var top = GameContext.GetModalStackPeek();
        if (ModalService.instance is not { triggered: false } modals) return false;
        if (NavigationModalService.isNavigationModalOpened) return ExtendStay();
        if (random.NextDouble() < (top is null ? TowardParkChance : TowardChance) && TowardUnreached()) return true;
        if (top is null || random.NextDouble() >= RoadChance) return false;
        if (top == Modal.UserNameChange && modals.store.GetValueOrDefault(top) is UserNameChangeModal change && change.inputField is { } field && change.changeButton is { } button)
        {
            TypeName(field, button, "name-change");
            return true;
        }
        if (!Forward.TryGetValue(top, out var names)) return false;
        return TapOneOf(c => names.Contains(c.gameObject.name, StringComparer.Ordinal));
    }

    /// <summary>
    /// On the guide's friend panel, now and then its stay extension, until the walk has seen one through: the panel's
    /// cost button opens its screen from code, so no open button leads there.
    /// </summary>
    private bool ExtendStay() =>
        !robot.Screens.Reached.Contains(Modal.FriendsLeaveExtraResult) && random.NextDouble() < TowardChance
        && NavigationModalService.instance?.buttonFriendsLeaveExtra is { } extend && TapOneOf(c => c == extend);

    /// <summary>Taps a control that opens a screen (or scene) this walk has not reached yet, when the screen on top shows one.</summary>
    private bool TowardUnreached()
    {
        return TapOneOf(c => Opens(c) is { } target && !robot.Screens.Reached.Contains(target) && !RobotScreens.LeftOnPurpose.ContainsKey(target));
    }

    /// <summary>Taps one of the reachable controls (outside the debug tools) that <paramref name="leadsOn"/> picks, as a road's step.</summary>
    private bool TapOneOf(Func<Behaviour, bool> leadsOn)
    {
        var controls = ScreenReader.Tappable().Where(c => !ScreenReader.InDebugTools(c.Control.transform) && leadsOn(c.Control)).ToList();
        if (controls.Count == 0) return false;
        var (control, at) = controls[random.Next(controls.Count)];
        before = Take();
        road = control.gameObject.name;
        tap(control, at);
        return true;
    }

    /// <summary>The screen or scene a control's button opens, when it is one that opens a screen.</summary>
    private static string? Opens(Behaviour control) =>
        control.GetComponent<OpenButtonBase>()?.path ?? control.GetComponent<SceneButtonBase>()?.scene.ToString();

    /// <summary>
    /// The tutorial's name entry with a typed name (the guide's player would go as a guest): true while the road
    /// drives the screen, so the guide's player keeps off it.
    /// </summary>
    public bool NameEntry()
    {
        if (ModalService.instance is not { } modals || modals.store.GetValueOrDefault(Modal.UserNameEntry) is not UserNameEntryModal entry || !entry) return false;
        if (typedName is not null) return true;
        if (modals.triggered || entry.inputField is not { } field || entry.changeButton is not { } button) return true;
        TypeName(field, button, "name-entry");
        return true;
    }

    /// <summary>Clears the field, types one of the names a player might choose (some too long, some padded) and taps the button.</summary>
    private void TypeName(InputField field, Button button, string what)
    {
        string name = Names[random.Next(Names.Length)];
        robot.Note(what + " '" + name + "'");
        Type(field, name);
        string typed = field.text ?? "";
        if (!button.IsInteractable())
        {
            if (UserNameRule.IsEnableInputValue(typed)) throw robot.Fail($"the {what} screen refuses the name '{typed}' a player may choose");
            return;
        }
        var point = Flow.TitleTakeOverTests.Centre((RectTransform)button.transform);
        var watch = robot.Watch;
        // The name typed before is still on its way while its answer has not come: the button then takes no tap.
        bool earlierOut = typedName is not null && watch.Answered(NameAnswerTopic) == nameAnswersAtSend;
        int sentBefore = watch.Sent(NameEndpoint);
        var snapshot = Take();
        robot.Note("tap " + ScreenReader.PathOf(button.transform));
        robot.World.Host.Click(point.X, point.Y);
        robot.Frame();
        bool sent = watch.Sent(NameEndpoint) > sentBefore;
        if (earlierOut)
        {
            if (sent && watch.Holds(RobotCheck.Taps))
                throw robot.Fail($"the {what} screen sent the name '{typed}' while '{typedName}' was still on its way");
            if (!sent)
            {
                // What the server is to hold is still the earlier name.
                robot.Note($"'{typedName}' still on its way: the tap sends nothing");
                return;
            }
        }
        before = snapshot;
        typedName = typed;
        nameRoad = what;
        nameAnswersAtSend = watch.Answered(NameAnswerTopic);
        road = what;
    }

    private static readonly string NameEndpoint = new UserNameChange().endPoint, NameAnswerTopic = new UserNameChange().responseTopic;

    /// <summary>Taps the field, clears what it holds and types <paramref name="text"/>, as a player's keyboard would.</summary>
    public void Type(InputField field, string text)
    {
        var at = Flow.TitleTakeOverTests.Centre((RectTransform)field.transform);
        robot.World.Host.Click(at.X, at.Y);
        robot.Frame();
        for (int i = 0; i < 12; i++)
        {
            robot.World.Host.KeyDown(KeyCode.Backspace);
            robot.Frame();
            robot.World.Host.KeyUp(KeyCode.Backspace);
            robot.Frame();
        }
        robot.World.Host.TypeText(text);
        robot.Frame();
        robot.World.Host.KeyDown(KeyCode.Enter);
        robot.Frame();
        robot.World.Host.KeyUp(KeyCode.Enter);
        robot.Frame();
    }

    /// <summary>Once the game is quiet after a road's step, what it brought is the server's, and the client shows the same.</summary>
    private void Review()
    {
        if (road is null || before is null || !robot.Calm) return;
        var now = Take();
        var stored = Stored;
        if (typedName is not null && ModalService.instance is { } modals && !modals.store.ContainsKey(Modal.UserNameEntry) && !modals.store.ContainsKey(Modal.UserNameChange))
        {
            if (stored.Name != typedName) throw robot.Fail($"the {nameRoad} screen closed on '{typedName}', the server holds the name '{stored.Name}'");
            if (DataCache.User?.name != typedName) throw robot.Fail($"the {nameRoad} screen closed on '{typedName}', the client holds the name '{DataCache.User?.name}'");
            Count(nameRoad!);
            typedName = null;
        }
        if (now.ToyKinds > before.ToyKinds || now.Toys > before.Toys && road == "CraftButton") Count("toy-crafted");
        if (now.Toys < before.Toys && road == "ExchangeButton") Count("toy-traded");
        if (now.Areas > before.Areas) Count("area-unlocked");
        if (now.Prints > before.Prints) Count("printed");
        if (now.Tickets > before.Tickets && road == "PurchaseButton") Count("tickets-bought");
        if (now.Coin > before.Coin && road == "PurchaseButton") Count("coins-bought");
        // Every toy the server holds shows in the client's archive with the server's count.
        foreach (var (toyId, count) in stored.Toys)
        {
            long client = DataCache.UserToyDict.TryGetValue(toyId, out var held) ? held.count : 0;
            if (client != count && now != before) throw robot.Fail($"the server holds {count} of toy {toyId} after {road}, the client's archive {client}");
        }
        if (typedName is null) (road, before) = (null, null);
        else before = now;
    }

    /// <summary>The road under way is gone with its player (the server forgot it): nothing of it is held to the new one.</summary>
    public void Forget() => (typedName, nameRoad, road, before) = (null, null, null, null);

    public void Count(string kind) => Completed[kind] = Completed.GetValueOrDefault(kind) + 1;

    /// <summary>The summary line of what the roads brought.</summary>
    public string Summary() => "  roads completed: " + (Completed.Count == 0 ? "none" : string.Join(", ", Completed.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => c.Key + " " + c.Value)));
}
