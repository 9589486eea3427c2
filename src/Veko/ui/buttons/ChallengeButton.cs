using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the Challenge scene.</summary>
public sealed class ChallengeButton : SceneButtonBase
{
    public override Scene scene => Scene.Challenge;
}
