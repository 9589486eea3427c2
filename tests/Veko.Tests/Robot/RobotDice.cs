using Veko.Attraction;
using Veko.Main;
using Veko.Service;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// The game's own random draws (friends' walks and stays, the robots, the attraction's field, sounds, the
/// title's picture), seeded from the walk's seed, so one seed plays the same walk; disposing puts the
/// process-wide draws back.
/// </summary>
internal sealed class RobotDice : IDisposable
{
    private readonly Random friendWalk = FriendWalkController.random, friend = FriendController.random, ro = RoController.random,
        factory = AreaFriendFactory.random, attraction = AttractionRandom.Source, vibrate = GachaVibrateX.Random;
    private readonly Func<float, float, float> soundRange = AudioServiceInstance.RandomRange;
    private readonly Func<int, int> soundIndex = AudioServiceInstance.RandomIndex, titlePicture = TitleBgExchanger.Draw;

    public RobotDice(int seed)
    {
        // One stream for each draw, so a draw taken more often in one place does not shift another's.
        FriendWalkController.random = new Random(seed * 16 + 1);
        FriendController.random = new Random(seed * 16 + 2);
        RoController.random = new Random(seed * 16 + 3);
        AreaFriendFactory.random = new Random(seed * 16 + 4);
        AttractionRandom.Source = new Random(seed * 16 + 5);
        GachaVibrateX.Random = new Random(seed * 16 + 6);
        var sounds = new Random(seed * 16 + 7);
        AudioServiceInstance.RandomRange = (min, max) => min + (float)sounds.NextDouble() * (max - min);
        AudioServiceInstance.RandomIndex = sounds.Next;
        var title = new Random(seed * 16 + 8);
        TitleBgExchanger.Draw = n => title.Next(n + 1);
    }

    public void Dispose()
    {
        FriendWalkController.random = friendWalk;
        FriendController.random = friend;
        RoController.random = ro;
        AreaFriendFactory.random = factory;
        AttractionRandom.Source = attraction;
        GachaVibrateX.Random = vibrate;
        AudioServiceInstance.RandomRange = soundRange;
        AudioServiceInstance.RandomIndex = soundIndex;
        TitleBgExchanger.Draw = titlePicture;
    }
}
