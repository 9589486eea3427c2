using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"attraction": the park with friends met and the attraction's tutorial done, for a play from its button.</summary>
public sealed class AttractionShowcase : ParkShowcase
{
    public override string Name => "attraction";
    public override string Description => "the park with friends met and the attraction's tutorial done, for a play from its button";

    protected override void InPark()
    {
        // Friends the player has met, and the attraction's tutorial behind them: the screens show as a returning player sees them.
        Seed(FriendShowcase.MetFriends(ServerNow));
        GameContext.attractionTutorialFinished = true;
        SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.StartMainNaviFinished);
    }
}
