using System.Collections;
using AssetBundles.Manager;
using Engine;
using Engine.Scenario;
using Brennow.Service;
using Engine.UI;
using Master;
using Tellun;
using Veko.Collection;
using Veko.Service;
using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>
/// The conversation debug scene: one button per script book of its scenario set, and for the chosen
/// book one button per sheet; a sheet plays in the conversation scene, which comes back here.
/// Without a set given by the scene, the set is every conversation chapter the server's bundles carry.
/// </summary>
public sealed class WumoTalkDebugSceneController : Behaviour
{
    public const string ScenarioBundlePrefix = WumoTalkScriptName.BundlePrefix;

    public readonly Dictionary<string, List<string>> labelDict = new(StringComparer.Ordinal);
    public Transform? fileContent;
    public Transform? labelContent;
    public readonly List<Button> labelButtons = new();
    public ScenarioSet? scenarios;

    /// <summary>True once the buttons are made.</summary>
    public bool ready;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        // The scene may be the first one started; it then brings up the scene service itself. A
        // service that changed to this scene is left running: stopping it would cut the change off
        // before it sends the loading frame back.
        if (!SceneService.isAlive) SceneService.StartUp();
        if (scenarios is null)
        {
            var set = new ScenarioSet();
            yield return LoadServedChapters(set);
            scenarios = set;
        }
        foreach (var chapter in scenarios.Chapters)
            labelDict[chapter.Name] = chapter.Sheets.Select(s => s.Name).ToList();
        MakeBookButtons();
        ready = true;
    }

    private void MakeBookButtons()
    {
        if (fileContent is null || fileContent.childCount == 0) return;
        var template = fileContent.GetChild(0).gameObject;
        int index = 0;
        foreach (var book in labelDict.Keys)
        {
            var copy = Instantiate(template, fileContent);
            DebugButtonGrid.Place(copy, index++);
            copy.GetComponentInChildren<Text>(true)!.text = book;
            copy.GetComponent<Button>()!.onClick.AddListener(() => OnSelectFile(book));
            copy.SetActive(true);
        }
        template.SetActive(false);
        if (labelContent is not null && labelContent.childCount > 0)
        {
            var first = labelContent.GetChild(0).gameObject;
            first.SetActive(false);
            labelButtons.Add(first.GetComponent<Button>()!);
        }
    }

    public void OnSelectFile(string book)
    {
        foreach (var button in labelButtons)
        {
            button.gameObject.SetActive(false);
            button.onClick.RemoveAllListeners();
        }
        if (!labelDict.TryGetValue(book, out var sheets) || labelButtons.Count == 0) return;
        for (int i = 0; i < sheets.Count; i++)
        {
            if (i >= labelButtons.Count)
            {
                var copy = Instantiate(labelButtons[0].gameObject, labelButtons[0].transform.parent);
                DebugButtonGrid.Place(copy, i);
                labelButtons.Add(copy.GetComponent<Button>()!);
            }
            var button = labelButtons[i];
            string sheet = sheets[i];
            button.GetComponentInChildren<Text>(true)!.text = sheet;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnSelectLabel(sheet));
            button.gameObject.SetActive(true);
        }
    }

    public void OnSelectLabel(string sheet)
    {
        GameContext.wumoTalkScenarioQueue.Enqueue(new FriendTalkEntity { code = sheet });
        GameContext.sceneAfterWumoTalk = Scene.WumoTalkDebug;
        this.Publish(NeighbourTopics.SceneChange, Scene.WumoTalk);
    }

    public void BackToMain() => this.Publish(NeighbourTopics.SceneChange, Scene.Main);

    // Every "wtscenario_" bundle of the manifest holds one chapter; they are listed by bundle name.
    private static IEnumerator LoadServedChapters(ScenarioSet set)
    {
        if (GameObject.Find(AssetBundleManager.ObjectName) is null)
            yield return AssetBundleManager.Initialize(Config.URL.kAPI, DataCache.DataVersion ?? "");
        var names = AssetBundleManager.AssetBundleManifestObject?.GetAllAssetBundles() ?? [];
        foreach (var bundle in names.Where(n => n.StartsWith(ScenarioBundlePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            yield return WumoTalkSceneController.LoadChapter(bundle[ScenarioBundlePrefix.Length..], set.AddChapter);
    }
}
