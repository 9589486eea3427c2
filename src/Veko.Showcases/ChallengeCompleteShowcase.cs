using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>
/// "challenge-complete": a general challenge cleared on the server and its completion notice shown as
/// the park would show it, then its bonus video offer.
/// </summary>
public sealed class ChallengeCompleteShowcase : FlowShowcase
{
    public override string Name => "challenge-complete";
    public override string Description => "a cleared challenge's completion notice in the park, then its bonus offer";

    public override IEnumerator Run(Behaviour runner)
    {
        // The park's loading frame covers everything until the park is initialized.
        bool initialized = false;
        runner.Subscribe(Veko.Main.MainSceneController.InitializedTopic, () => initialized = true);
        yield return EnterPark();
        while (!initialized) yield return null;
        yield return new WaitRealSeconds(0.5f);
        Seed(new Veko.LocalServer.State.PlayerSeed().ChallengeCleared(1));
        RestartModals();
        var completion = new Veko.Service.API.Model.ChallengeComplete(new Dictionary<string, object?> { ["event"] = "challenge-clear", ["id"] = 1L });
        runner.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.ChallengeComplete, (object?)completion);
        ChallengeCompleteModal? modal;
        while ((modal = Opened<ChallengeCompleteModal>(Modal.ChallengeComplete)) is null) yield return null;
        yield return new WaitRealSeconds(0.5f);
        Shown("challenge-complete shown");
        yield return new WaitRealSeconds(4f);
        modal.PlayMovieReward();
        while (modal && !(modal.panelMovieReward?.activeSelf ?? false)) yield return null;
        Shown("challenge-complete bonus shown");
    }
}
