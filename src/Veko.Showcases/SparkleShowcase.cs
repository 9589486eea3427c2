using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>
/// "sparkle": the player logs in, the in-process server lays a sparkle of 150 wood on the sparkle spot in
/// the middle of the view, already showing, and a rare one of one coin on the spot to its left; the park is
/// entered again so that it lists them. A tap on the middle one catches it.
/// </summary>
public sealed class SparkleShowcase : FlowShowcase
{
    public const long ShownSpot = 2, RareSpot = 1;

    public override string Name => "sparkle";
    public override string Description => "a sparkle of 150 wood showing in the park's view, a rare one beside it";

    public override IEnumerator Run(Behaviour runner)
    {
        int entered = 0;
        runner.Subscribe(Veko.Main.MainSceneController.InitializedTopic, () => entered++);
        TapTitle();
        while (entered == 0) yield return null;
        // Marked done on this device too, as for a returning player.
        SettingsStore.SetInt(TitleSceneController.TutorialClearKey, 1);
        SettingsStore.Save();
        GameContext.tutorialProgress = GameContext.TP.Finished;
        Seed(new PlayerSeed().Sparkles(
            new PlayerSparkle { SpotNo = ShownSpot, InventoryId = 5, Count = 150 },
            new PlayerSparkle { SpotNo = RareSpot, EffectId = 2, InventoryId = 4, Count = 1 }));
        runner.Publish("Scene.Request.Change", Scene.Main);
        while (entered < 2) yield return null;
        while (GameObject.Find($"Area/Sparkles/{ShownSpot}/Effect/Normal") is not { activeInHierarchy: true }) yield return null;
        Shown("sparkle shown");
    }
}
