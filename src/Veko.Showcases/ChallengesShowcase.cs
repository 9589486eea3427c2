using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"challenges": from the park to the challenge scene, whose list opens on its first tab.</summary>
public sealed class ChallengesShowcase : FlowShowcase
{
    public override string Name => "challenges";
    public override string Description => "the challenge list, opened from the park on its first tab";

    public override IEnumerator Run(Behaviour runner)
    {
        yield return EnterPark();
        yield return new WaitRealSeconds(0.5f);
        runner.Publish("Scene.Request.Change", Scene.Challenge);
        while (Opened<ChallengeModal>("ChallengeModal") is not { modalOn: true, currentTab: 0 }) yield return null;
        yield return new WaitRealSeconds(0.3f);
        Shown("challenges shown");
    }
}
