using System.Collections;
using AssetBundles.Manager;
using Engine;
using Engine.Bundles;
using Engine.Scenario;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Collection;

/// <summary>
/// The conversation scene: takes the first queued conversation, loads its chapter after the scene's
/// boot chapter, clears its new mark on the server, plays it and then enters the scene again for the
/// next queued one or goes to <see cref="GameContext.sceneAfterWumoTalk"/>. A chapter or engine that
/// cannot be loaded leaves nothing to play; the scene then goes on the same way.
/// </summary>
public sealed class WumoTalkSceneController : Behaviour
{
    public const string FallbackLabel = "001-01";
    public const string NoLabelWarning = "シナリオラベルが指定されていません。";
    public const string UserNameParameter = "UserName";
    public const float MusicWaitLimit = 3;

    public ScenarioStarter? starter;
    public ScenarioEngine? engine;
    public ScenarioChapter bootChapter = WumoTalkBootChapter.Create();
    public FriendTalkEntity? wumoTalkScenario;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        if (GameObject.Find(AssetBundleManager.ObjectName) is null)
            yield return AssetBundleManager.Initialize(Config.URL.kAPI, DataCache.DataVersion ?? "");
        if (engine is not null)
        {
            engine.CommandTable = WumoTalkCommandTable.Table;
            engine.shownName = SpeakerLighting.ShownName;
            engine.AddAssetFinder(FindAsset);
        }

        if (GameContext.wumoTalkScenarioQueue.Count == 0)
        {
            Log.Warning(NoLabelWarning);
            GameContext.wumoTalkScenarioQueue.Enqueue(new FriendTalkEntity { code = FallbackLabel });
        }
        wumoTalkScenario = GameContext.wumoTalkScenarioQueue.Dequeue();
        string label = wumoTalkScenario.code;
        Log.Info("シナリオラベル：" + label);

        ScenarioChapter? chapter = null;
        yield return LoadChapter(label, c => chapter = c);
        bool failed = chapter is null || starter is null || engine is null;
        if (!failed)
        {
            var set = new ScenarioSet();
            set.AddChapter(bootChapter);
            set.AddChapter(chapter!);
            starter!.ScenarioSet = set;
            yield return starter.LoadEngine(reason =>
            {
                Log.Error("Failed " + reason);
                failed = true;
            });
        }

        yield return ConfirmNewMark(wumoTalkScenario);
        if (failed)
        {
            yield return Leave();
            yield break;
        }
        while (engine!.IsLoading) yield return null;
        StartRoutine(PlayScenario(label));
    }

    public IEnumerator PlayScenario(string label)
    {
        engine!.JumpScenario(label);
        if (DataCache.User is { } user && !engine.TrySetParameter(UserNameParameter, user.name))
            Log.Info("UserNameのパラメータ代入に失敗");
        while (!engine.IsEndScenario) yield return null;
        yield return Leave();
    }

    /// <summary>The asset finder: every file the engine asks for comes from a bundle.</summary>
    public static bool FindAsset(ScenarioFileInfo fileInfo, out ScenarioAssetFile? file)
    {
        file = new VekoAssetFile(fileInfo);
        return true;
    }

    internal static IEnumerator LoadChapter(string label, Action<ScenarioChapter> loaded)
    {
        if (!WumoTalkScriptName.TryGet(label, out var bundle, out var asset))
        {
            Log.Error($"scenario label '{label}' names no script");
            yield break;
        }
        var operation = AssetBundleManager.LoadAssetAsync(bundle, asset, typeof(TextAsset));
        if (operation is null)
        {
            Log.Error("no bundle manifest: " + bundle + " cannot be loaded");
            yield break;
        }
        yield return operation;
        var text = operation.GetAsset<TextAsset>();
        if (text is null)
        {
            Log.Error($"{bundle}/{asset} is missing");
            yield break;
        }
        try
        {
            loaded(ScenarioChapter.Parse(asset, text.text));
        }
        catch (ScenarioException e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>The conversation is the player's own and still new: its mark is cleared on the server.</summary>
    public static bool NeedsNewMarkRequest(FriendTalkEntity talk) =>
        DataCache.Initialized() && talk.id != 0
        && DataCache.UserFriendTalkDict.TryGetValue(talk.id, out var owned) && owned.newable;

    private static IEnumerator ConfirmNewMark(FriendTalkEntity talk)
    {
        if (!NeedsNewMarkRequest(talk)) yield break;
        yield return ApiUtil.RequestAsync<UserFriendTalkConfirm>(new Dictionary<string, object?>
        {
            ["friend_talk_ids"] = new[] { talk.id },
            ["playerid"] = DataCache.User?.playerid ?? 0L,
        }, _ => { });
    }

    // The music is given up to three fixed steps to stop before the scene changes.
    private IEnumerator Leave()
    {
        ModalService.ShutDown();
        ModalService.StartUp();
        Publisher.Publish(Service.Topic.Audio.Request.BGM.Stop);
        float waited = 0;
        yield return null;
        while ((AudioService.isBgmEnvPlaying || AudioService.isBgmNormalPlaying) && waited < MusicWaitLimit)
        {
            waited += Time.fixedDeltaTime;
            if (waited >= MusicWaitLimit) break;
            yield return null;
        }
        Publisher.Publish(NeighbourTopics.SceneChange,
            GameContext.wumoTalkScenarioQueue.Count > 0 ? Scene.WumoTalk : GameContext.sceneAfterWumoTalk);
    }
}
