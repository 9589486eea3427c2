namespace Veko.Showcases;

/// <summary>Runs a <see cref="FlowShowcase"/> beside the game, across its scene changes.</summary>
public sealed class FlowShowcaseRunner : Behaviour
{
    public FlowShowcase? showcase;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (showcase is null) yield break;
        if (showcase.StartsAtTitle)
        {
            while (GameObject.Find("Controller")?.GetComponent<TitleSceneController>() is not { step: "tap" }) yield return null;
            // Every showcase's player has finished the park tutorial by its first login (on this device and on the server),
            // and with it, as a new player does, the attraction tutorial's talks in the park and the menu.
            this.Subscribe<Brennow.Service.API.APIBase>(Brennow.Service.Topic.API.Request.Start, api =>
            {
                if (api is not Veko.Service.API.UserLogin) return;
                SettingsStore.SetInt(TitleSceneController.TutorialClearKey, 1);
                if (SettingsStore.GetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, 0) == 0)
                    SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.MainMenuNaviFinished);
                SettingsStore.Save();
                if (showcase.Server is { } server) new Veko.LocalServer.State.PlayerSeed().TutorialDone().ApplyTo(server.Players, Veko.Service.API.DataCache.UserId, DateTimeOffset.UtcNow);
            });
        }
        yield return showcase.Run(this);
    }
}
