/*
 * Start runs SetUp as a coroutine, which hides the template button, waits for the services,
 * registers a player if the cache has no user id, and only then copies one button per apiInfos2
 * entry. A press runs that entry's action. Simple entries go through Send with a field dictionary
 * and no answer handler, while others call ApiUtil directly to parse or log the answer. The static
 * instance lets the present entry, which is built in the constructor, start its coroutine on the
 * live component.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Brennow.Service;
using Scene = Brennow.Settings.Scene;

/// <summary>
/// The API test screen: brings up the services a request needs, registers a player when the device
/// has none, then offers one button per prepared request. Every request takes the ordinary road, so
/// answers merge into the cache and server events act as in the game.
/// </summary>
public sealed class ApiTestController : Behaviour
{
    public const string AnswerTopic = "Veko.API.Response.Area";
    public const string NoPlayerMessage = "プレイヤーIDがない場合は、ユーザ登録APIを叩く";
    public const string NoPasswordMessage = "機種変更パスワードが設定されていません（8桁の数字）";
    public const string TalkButtonLabel = "うもトーク";

    /// <summary>
    /// SendEcho swaps %topic% for AnswerTopic and sends the result as the json field of an Echo
    /// request, so a template has to remain valid JSON after the swap.
    /// </summary>
    public const string jsonForceUpdate = "{\"events\":{\"start\":[{\"event\":\"force-app-update\"}]},\"responseTopic\":\"%topic%\"}";
    public const string jsonForceReload = "{\"events\":{\"start\":[{\"event\":\"force-reload\",\"message\":\"エラーが発生しました。タイトル画面に戻ります。\"}]},\"responseTopic\":\"%topic%\"}";
    public const string jsonMaintenance = "{\"events\":{\"start\":[{\"event\":\"maintenance\",\"message\":\"ただいまメンテナンス中です。\"}]},\"responseTopic\":\"%topic%\"}";

    public static ApiTestController? instance;

    public Button? button;
    public readonly ApiInfo[] apiInfos2;

    /// <summary>The buttons made, in order; the set-up is done once they exist.</summary>
    public readonly List<Button> madeButtons = new();

    public sealed class ApiInfo
    {
        public ApiInfo(string name, Action action)
        {
            this.name = name;
            this.action = action;
        }

        public string name;
        public Action action;
    }

    public ApiTestController()
    {
        // The array order is the button order. Field dictionaries are built inside the lambdas, so
        // they are made anew at each press: the option entry reads the mute states at that moment
        // and, with BGM muted, sends bgm = false. The two detail entries give the parser the same
        // id that they send, so both places have to change together.
        apiInfos2 =
        [
            new("ユーザ登録", () => Send<UserRegister>(new())),
            new("ログイン", () => Send<UserLogin>(new())),
            new("ユーザ名変更", () => Send<UserNameChange>(new() { ["name"] = "ユーザ名2" })),
            new("オプションセーブ", () => Send<UserOptionSave>(new()
            {
                ["bgm"] = !Option.BGM.mute, ["se"] = !Option.SE.mute, ["voice"] = !Option.Voice.mute, ["push"] = false,
            })),
            new("エリア移動", () => Send<Area>(new() { ["area_id"] = 2 })),
            new("エリア解放", () => ApiUtil.Request<AreaOtherUnlock>(new() { ["area_id"] = 2 }, _ => Log.Info("エリア解放"))),
            new("遊び道具配置", () => Send<UserToyPut>(new() { ["area_id"] = 1, ["area_rest_no"] = 1, ["toy_id"] = 1 })),
            new("遊び道具作成", () => Send<ToyBuild>(new() { ["toy_id"] = 5 })),
            new("タボまん設置(青)", () => Send<FoodUse>(new() { ["food_type"] = "tavoman_blue" })),
            new("タボまん設置(赤)", () => Send<FoodUse>(new() { ["food_type"] = "tavoman_red" })),
            new("タボまんを投げる", () => Send<TavomanCast>(new() { ["area_id"] = 1 })),
            new("あそびどうぐのnew消し", () => Send<UserToyConfirm>(new() { ["toy_ids"] = new[] { 1 } })),
            new("フレンズのnew消し", () => Send<UserFriendConfrim>(new() { ["friend_ids"] = new[] { 10001001 } })),
            new("うもトークのnew消し", () => Send<UserFriendTalkConfirm>(new() { ["friend_talk_ids"] = new[] { 101 } })),
            new("フレンズ詳細", () => ApiUtil.Request<UserFriendDetail>(new() { ["friend_id"] = 10002001L },
                parser => parser.ParseUserFriendToys(10002001))),
            new("あそびどうぐ詳細", () => ApiUtil.Request<UserToyDetail>(new() { ["toy_id"] = 1 },
                parser => parser.ParseUserToyFriends(1))),
            new("機種変更パスワード要求", () => ApiUtil.Request<DeviceChangeStart>(new(),
                parser => Log.Info(parser.GetDeviceChangeInfo().expiredAt.ToString("yyyy/MM/dd HH:mm:ss")))),
            new("機種変更", SendDeviceChangeEnd),
            new("開発用プレゼント追加", () => instance?.StartRoutine(RequestAddPresentList())),
            new("echo(強制アップデート)", () => SendEcho(jsonForceUpdate)),
            new("echo(強制リロード)", () => SendEcho(jsonForceReload)),
            new("echo(メンテナンス)", () => SendEcho(jsonMaintenance)),
        ];
    }

    /// <summary>The eight development presents, one grant each, in the order they are sent.</summary>
    public static readonly (string Field, long Amount)[] PresentGrants =
    [
        ("take_coin", 10), ("take_pkpk_free", 2), ("take_wood", 1), ("take_cloth", 2),
        ("take_stone", 3), ("take_gum", 4), ("take_iron", 5), ("take_toy_id", 5),
    ];

    protected override void Awake() => instance = this;

    protected override void Start() => StartRoutine(SetUp());

    private IEnumerator SetUp()
    {
        instance = this;
        button?.gameObject.SetActive(false);
        yield return DebugSceneStart.Services();
        if (!DataCache.HasUserId())
        {
            Log.Info(NoPlayerMessage);
            // The answer callback clears this flag, and the loop gives up one frame at a time
            // until it does. The buttons are therefore made only after registration has been
            // answered.
            bool waiting = true;
            ApiUtil.Request<UserRegister>(new(), _ => waiting = false);
            while (waiting) yield return null;
        }
        foreach (var info in apiInfos2) CreateApiButton(info.name, info.action);
        // Added after the request entries and sends no request itself, only a scene change. With
        // 22 entries before it, it gets index 22, which is column 0 of row 11.
        CreateApiButton(TalkButtonLabel, () => Publisher.Publish(NeighbourTopics.SceneChange, Scene.WumoTalk));
    }

    public void CreateApiButton(string name, Action action)
    {
        // Without a template there is nothing to copy, so set-up runs to its end and madeButtons
        // stays empty.
        if (button is null) return;
        var copy = Instantiate(button.gameObject, button.transform.parent);
        // The count is read before this copy is added, so it serves as the copy's zero-based
        // index. The fourth button has index 3, giving column 3 % 2 = 1 and row 3 / 2 = 1. Index 0
        // lands on the template's own place, which is free because SetUp hid the template.
        DebugButtonGrid.Place(copy, madeButtons.Count, columns: 2);
        if (copy.GetComponentInChildren<Text>(true) is { } label) label.text = name;
        var made = copy.GetComponent<Button>()!;
        made.onClick.AddListener(action);
        // Shown only now, when the label and the listener are in place; the template it was copied
        // from is hidden.
        copy.SetActive(true);
        madeButtons.Add(made);
    }

    public IEnumerator RequestAddPresentList()
    {
        // Each request is yielded before the next one is made, which keeps the grants in array
        // order. The field name comes from the entry, so the first request carries comment and
        // take_coin = 10 and no other grant.
        foreach (var (field, amount) in PresentGrants)
            yield return ApiUtil.RequestAsync<DevelopUserPresentSend>(new() { ["comment"] = "開発用テスト", [field] = amount }, _ => { });
    }

    private static void Send<T>(Dictionary<string, object?> fields) where T : VekoAPIBase, new() => ApiUtil.Request<T>(fields, null);

    private static void SendEcho(string template) =>
        Send<Echo>(new() { ["json"] = template.Replace("%topic%", AnswerTopic, StringComparison.Ordinal) });

    // The password is a local setting of the tester's; without one nothing is sent.
    private static void SendDeviceChangeEnd()
    {
        // Get returns null for a missing password and also for a malformed one, so a seven-digit
        // setting ends here with the same warning as no setting.
        if (ApiTestTakeOverPassword.Get() is not { } password)
        {
            Log.Warning(NoPasswordMessage);
            return;
        }
        Send<DeviceChangeEnd>(new() { ["playerid"] = DataCache.UserId, ["device_change_pw"] = password });
    }
}
