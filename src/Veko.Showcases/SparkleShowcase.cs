using System.Collections;
using Engine;
using Tellun;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service.API;
using Veko.UI;
using static Brennow.Settings;

namespace Veko.Desktop;

/// <summary>
/// The sparkles of the flow showcase: the player logs in, the in-process server lays a sparkle of 150 wood
/// on the sparkle spot in the middle of the view, already showing, and a rare one of one coin on the spot
/// to its left; the park is entered again so that it lists them. A tap on the middle one catches it.
/// </summary>
public static class SparkleShowcase
{
    public static readonly IReadOnlyList<string> Names = ["sparkle"];
    public const long ShownSpot = 2, RareSpot = 1;

    public static IEnumerator Run(Behaviour owner)
    {
        int entered = 0;
        owner.Subscribe(MainSceneController.InitializedTopic, () => entered++);
        var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
        title.skipOpeningMovie = true;
        title.OnTap();
        while (entered == 0) yield return null;
        // The park tutorial is not here yet: it is marked done, as for a returning player.
        SettingsStore.SetInt(TitleSceneController.TutorialClearKey, 1);
        SettingsStore.Save();
        GameContext.tutorialProgress = GameContext.TP.Finished;
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        FlowShowcase.LocalServer?.Players.Update(DataCache.User!.playerid, p =>
        {
            p.Sparkles.RemoveAll(s => s.AreaId == p.LastAccessedAreaId);
            p.Sparkles.Add(new PlayerSparkle { Id = ++p.LastSparkleId, AreaId = p.LastAccessedAreaId, SpotNo = ShownSpot, ActiveStart = now - 2, InventoryId = 5, Count = 150 });
            p.Sparkles.Add(new PlayerSparkle { Id = ++p.LastSparkleId, AreaId = p.LastAccessedAreaId, SpotNo = RareSpot, ActiveStart = now - 2, EffectId = 2, InventoryId = 4, Count = 1 });
        });
        owner.Publish("Scene.Request.Change", Scene.Main);
        while (entered < 2) yield return null;
        while (GameObject.Find($"Area/Sparkles/{ShownSpot}/Effect/Normal") is not { activeInHierarchy: true }) yield return null;
        Console.WriteLine("[showcase] sparkle shown");
    }
}
