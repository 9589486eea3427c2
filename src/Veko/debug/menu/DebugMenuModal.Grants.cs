/*
 * Sends the debug menu's grant commands to the development API: presents, inventory, experience,
 * friend and motion fills, and the recovery of the second generation. BindFixedArguments wires the
 * buttons whose amount is fixed, while typed amounts pass ReadAmount first. A single present goes
 * out as one request; several run in a routine that sends them one after another. Present commands
 * publish UserPresentListUpdate once answers are in, so that lists can follow. The inventory and
 * recovery routines wait on a local flag which the answer callback sets.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

public sealed partial class DebugMenuModal
{
    public const string Comment = "開発用テスト";
    public const string InvalidAmount = "数量を指定してください";
    public const string Presented = "プレゼントされました。";
    public const string Done = "実行しました";

    /// <summary>The materials in the order the all-materials grant sends them.</summary>
    public static readonly string[] MaterialFields = ["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"];

    /// <summary>Buttons whose command takes a fixed argument, with that argument.</summary>
    private void BindFixedArguments()
    {
        // The names are compared with the game object names of the buttons, so a renamed button
        // loses its command. For the experience commands the argument is an offset: 0 lands
        // exactly on the level's total, -1 one point short of it.
        var commands = new (string Button, Action Run)[]
        {
            ("AddPresentMaterialAll", () => AddPresentMaterialAll(100)),
            ("AddPresentCoin", () => AddPresentCoin(10000)),
            ("AddPresentPkpkFree", () => AddPresentPkpkFree(100)),
            ("AddPresentPkpkPaid", () => AddPresentPkpkPaid(100)),
            ("AddPresentWood", () => AddPresentWood(100)),
            ("AddPresentCloth", () => AddPresentCloth(100)),
            ("AddPresentStone", () => AddPresentStone(100)),
            ("AddPresentGum", () => AddPresentGum(100)),
            ("AddPresentIron", () => AddPresentIron(100)),
            ("AddHabitoCoin", () => AddHabitoCoin(100000)),
            ("AddPkpkFree", () => AddPkpkFree(1000)),
            ("SetFriendExpAll", () => SetFriendExpAll(0)),
            ("SetFriendExpAllBefore", () => SetFriendExpAll(-1)),
            ("SetPlayerExp", () => SetPlayerExp(0)),
            ("SetPlayerExpBefore", () => SetPlayerExp(-1)),
            ("DrawFriendNavigation", () => DrawFriendNavigation(false)),
            ("DrawFriendNavigationPlus", () => DrawFriendNavigation(true)),
        };
        // Inactive buttons are searched too, since pages of the menu may be hidden at this moment.
        // Listeners are added and not replaced, so a second call would run each command twice per
        // press.
        foreach (var (name, run) in commands)
            foreach (var button in gameObject.GetComponentsInChildren<Button>(true).Where(b => b.gameObject.name == name))
                button.onClick.AddListener(() => run());
    }

    /// <summary>The amount typed, or null (and the message) when it is not a whole number above 0.</summary>
    private int? ReadAmount(InputField? field)
    {
        // A missing field reads as empty text and ends in the message like any other bad input. "
        // 25 " gives 25, while "0", "-3", "1.5" and a number beyond the int range are refused.
        string text = field ? field!.text : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out int amount) && amount > 0)
            return amount;
        ShowMessage(InvalidAmount);
        return null;
    }

    private static Dictionary<string, object?> PresentFields(string field, int value) => new() { [field] = value, ["comment"] = Comment };

    /// <summary>
    /// The update is published from the answer callback, so listeners hear of it after the server
    /// has answered and not when the request leaves.
    /// </summary>
    private void SendPresent(string field, int value) =>
        ApiUtil.Request<DevelopUserPresentSend>(PresentFields(field, value), _ => Publisher.Publish(NeighbourTopics.UserPresentListUpdate));

    public void AddPresent()
    {
        if (ReadAmount(presentAmountItem) is not { } amount) return;
        // The dropdown index picks the row of presentTypeList directly, so both must keep the same
        // order.
        int i = Chosen(presentTypeDropdown);
        if (i < 0 || i >= presentTypeList.Count) return;
        var row = presentTypeList[i];
        // The empty row names no request field, so choosing it sends nothing.
        if (row.param.Length == 0) return;
        // The all-materials value is no field the server is sent: it is split into one request per
        // material.
        if (row.param == PresentType.AllMaterials) AddPresentMaterialAll(amount);
        else SendPresent(row.param, amount);
    }

    public void AddPresentCoin(int coin) => SendPresent("take_coin", coin);
    public void AddPresentPkpkFree(int pkpk) => SendPresent("take_pkpk_free", pkpk);
    public void AddPresentPkpkPaid(int pkpk) => SendPresent("take_pkpk_paid", pkpk);
    public void AddPresentWood(int amount) => SendPresent("take_wood", amount);
    public void AddPresentCloth(int amount) => SendPresent("take_cloth", amount);
    public void AddPresentStone(int amount) => SendPresent("take_stone", amount);
    public void AddPresentGum(int amount) => SendPresent("take_gum", amount);
    public void AddPresentIron(int amount) => SendPresent("take_iron", amount);

    /// <summary>
    /// An amount of 100 becomes five requests of 100 each, in the order of MaterialFields.
    /// </summary>
    public void AddPresentMaterialAll(int amount) => StartRoutine(SendInTurn(MaterialFields.Select(f => PresentFields(f, amount)).ToList()));

    public void AddPresentToy()
    {
        if (ReadAmount(presentAmountToy) is not { } amount) return;
        // The dropdown index is applied to this list, so the dropdown's rows have to follow the
        // same highest-first order.
        var toys = ToysHighestFirst();
        int i = Chosen(toyDropdown);
        if (i < 0 || i >= toys.Count) return;
        var fields = PresentFields("take_toy_id", toys[i].id);
        // The amount is the number of requests, not a field: 3 sends the same toy three times, all
        // from one shared dictionary.
        StartRoutine(SendInTurn(Enumerable.Repeat(fields, amount).ToList()));
    }

    /// <summary>
    /// Yielding each request holds the next one back until it is done, so a large amount does not
    /// leave as one burst.
    /// </summary>
    private IEnumerator SendInTurn(List<Dictionary<string, object?>> requests)
    {
        foreach (var fields in requests)
            yield return ApiUtil.RequestAsync<DevelopUserPresentSend>(fields, _ => Publisher.Publish(NeighbourTopics.UserPresentListUpdate));
    }

    /// <summary>
    /// The three ranges join without gap or overlap (90/91, 180/181), and int.MaxValue keeps the
    /// last one open for toys added later.
    /// </summary>
    public void AddToy01_90() => StartRoutine(AddToyRange(0, 90, "ID:1〜90のあそびどうぐはありません。"));
    public void AddToy91_180() => StartRoutine(AddToyRange(91, 180, "ID:91〜180のあそびどうぐはありません。"));
    public void AddToy181_last() => StartRoutine(AddToyRange(181, int.MaxValue, "ID:181以降のあそびどうぐはありません。"));

    // Every range counts its answers: a range that gave nothing says so instead of reporting a present.
    private IEnumerator AddToyRange(int first, int last, string none)
    {
        int answered = 0;
        // ToList fixes the toys before the first wait, so a table changed between requests cannot
        // break the loop. A table that is not loaded counts as empty and leads to the "none"
        // message.
        foreach (var toy in (Holder<ToyEntity>.List ?? []).Where(t => t.id <= last && t.id >= first).ToList())
            yield return ApiUtil.RequestAsync<DevelopUserPresentSend>(PresentFields("take_toy_id", toy.id), _ => answered++);
        // Published once after the whole range, unlike SendInTurn, which publishes per answer.
        Publisher.Publish(NeighbourTopics.UserPresentListUpdate);
        ShowMessage(answered == 0 ? none : Presented);
    }

    public void AddHabitoCoin(int amount) => StartRoutine(_AddUserInventory("ハビトコイン", "coin", amount));
    public void AddPkpkFree(int amount) => StartRoutine(_AddUserInventory("ピカピカ(無償)", "pkpk_free", amount));

    private IEnumerator _AddUserInventory(string caption, string type, int amount)
    {
        // Coin and pkpk grants share this flag: a press while either still waits for its answer is
        // dropped.
        if (addUserInventoryWorking) yield break;
        addUserInventoryWorking = true;
        bool answered = false;
        // The type is itself the request's field name, so "coin" with 100000 is sent as coin =
        // 100000.
        ApiUtil.Request<DevelopUserInventoryAdd>(new() { ["playerid"] = PlayerId, [type] = amount }, _ => answered = true);
        while (!answered) yield return null;
        ShowMessage(string.Format(CultureInfo.InvariantCulture, "{0}\u3000{1}こ\n\n獲得しました", caption, amount));
        addUserInventoryWorking = false;
    }

    private static long PlayerId => DataCache.User?.playerid ?? 0;

    /// <summary>The experience of every friend level row up to <paramref name="level"/>, plus <paramref name="plus"/>, never below 0.</summary>
    internal static int FriendExpTo(int level, int plus) =>
        Math.Max(0, (Holder<FriendLevelupEntity>.List ?? []).Where(r => r.level <= level).Sum(r => r.exp) + plus);

    public void SetFriendExp()
    {
        int i = Chosen(friendExpDropdown);
        // The level comes from the dropdown's caption and not its index; a caption that is no
        // number ends the command without a request.
        if (i < 0 || i >= friendExpIds.Count || !int.TryParse(ChosenCaption(levelDropdown), CultureInfo.InvariantCulture, out int level)) return;
        // The offset of -10 stops ten points short: if the rows up to the level add up to 300, 290
        // is sent.
        ApiUtil.Request<DevelopUserFriendExp>(new() { ["friend_id"] = (int)friendExpIds[i], ["exp"] = FriendExpTo(level, -10) }, _ => ShowMessage(Done));
    }

    public void SetFriendExpAll(int plus)
    {
        if (!int.TryParse(ChosenCaption(levelDropdown2), CultureInfo.InvariantCulture, out int level)) return;
        string text = plus == 0 ? "実行しました（指定LVちょうど)" : "実行しました（指定LV直前)";
        // No single friend is named here: friend_id goes out as 0, with one experience value
        // worked out from the chosen level.
        ApiUtil.Request<DevelopUserFriendExp>(new() { ["friend_id"] = 0, ["exp"] = FriendExpTo(level, plus) }, _ => ShowMessage(text));
    }

    public void SetPlayerExp(int plus)
    {
        if (!int.TryParse(ChosenCaption(playerLevelDropdown), CultureInfo.InvariantCulture, out int level)) return;
        // Player rows already hold a running total, so one row is read where FriendExpTo has to
        // add up many. A level without a row counts as 0, and -1 on a total of 0 is held at 0.
        long baseExp = (Holder<PlayerLevelupEntity>.List ?? []).FirstOrDefault(r => r.level == level)?.total_exp ?? 0;
        int exp = (int)Math.Max(0, baseExp + plus);
        ApiUtil.Request<DevelopUserExp>(new() { ["exp"] = exp }, _ =>
        {
            // Message and level updates wait for the answer, so displays do not refresh on the old
            // experience.
            ShowMessage(string.Format(CultureInfo.InvariantCulture, "実行しました（指定LV{0} ", level) + (plus == 0 ? "ちょうど)" : "直前)"));
            Publisher.Publish("UserLevel.Request.Update");
            Publisher.Publish("Main.Notice.UserCurrentStatusAreaHabitoryLevelUpdate");
        });
    }

    public void AddAllFriend() => ApiUtil.Request<DevelopUserFriendFill>(null, _ => ShowMessage(Done));

    public void AddFriendMotionEx() => ApiUtil.Request<DevelopUserFriendMotionExtendFill>(null, _ => ShowMessage(Done));

    /// <summary>Every published conversation as unlocked, in this device's cache only; the server is not told.</summary>
    public void AddAllWumoTalk()
    {
        var talks = new Dictionary<long, UserFriendTalk>();
        foreach (var row in FriendTalk.PublishedList)
        {
            var talk = new UserFriendTalk(new Dictionary<string, object?> { ["id"] = (long)row.id });
            talks[talk.talk_id] = talk;
        }
        // The new dictionary replaces the cached one as a whole, so entries for talks outside the
        // published list are gone afterwards.
        DataCache.UserFriendTalkDict = talks;
        ShowMessage(Done);
    }

    private Routine? recovery;

    public void RecoverGeneration2nd()
    {
        if (GameContext.generation2ndRecovered) return;
        // A second press starts over from a fresh count of unlocks; two routines side by side
        // would both grant coins and ask for the same locks.
        if (recovery is not null) StopRoutine(recovery);
        recovery = StartRoutine(RecoverGeneration2ndRoutine());
    }

    private IEnumerator RecoverGeneration2ndRoutine()
    {
        int open = DataCache.UserGenerationUnlocksDict.Values.Count(u => u.generation_id == 2);
        if (open >= 8) yield break;
        // Coins for the locks still closed are granted before any unlock is asked for. Ids 1 to
        // open count as done: with 3 open, the costs of rows 4 and up are added, along with any
        // row below 1.
        int total = (Holder<GenerationLocksEntity>.List ?? []).Where(r => r.id < 1 || r.id > open).Sum(r => r.use_inventory_count);
        bool answered = false;
        ApiUtil.Request<DevelopUserInventoryAdd>(new() { ["playerid"] = PlayerId, ["coin"] = total }, _ => answered = true);
        while (!answered) yield return null;
        // A lock the tables do not publish is refused by the server as a malformed ask: it is not asked for.
        long now = DataCache.ServerNowTime();
        var published = (Holder<GenerationLocksEntity>.List ?? []).Where(r => r.publish_start <= now).Select(r => r.id).ToHashSet();
        // The unlocked ones are taken to be the lowest ids, so with 3 open this asks for 4 to 8,
        // one at a time.
        for (int n = open + 1; n <= 8; n++)
        {
            if (!published.Contains(n)) continue;
            // Cleared before each request; left true from the last one, the wait below would end
            // at once and the requests would overlap.
            answered = false;
            ApiUtil.Request<UserGenerationLockUnlock>(new() { ["playerid"] = PlayerId, ["generation_lock_id"] = n }, _ => answered = true);
            while (!answered) yield return null;
        }
        ShowMessage("第２世代を復旧しました。\n\n「サバンナエリア」に移動できる\nようになりました。");
    }
}
