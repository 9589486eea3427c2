using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"park": logged in without the opening movie, the park with its buttons.</summary>
public class ParkShowcase : FlowShowcase
{
    public override string Name => "park";
    public override string Description => "the park with its buttons, logged in past the opening movie";

    public sealed override IEnumerator Run(Behaviour runner)
    {
        bool initialized = false;
        runner.Subscribe(Veko.Main.MainSceneController.InitializedTopic, () => initialized = true);
        TapTitle();
        while (!initialized) yield return null;
        yield return new WaitRealSeconds(1f);
        InPark();
        Shown($"{Name} shown");
    }

    /// <summary>What the player has besides, once the park is up.</summary>
    protected virtual void InPark() { }
}
