using Veko.UI;

namespace Veko.Tests.Context;

public class FreshProgramTests
{
    // What a test leaves behind of each kind: a drawn voice set, a debug text, a seam, an array's element, a queue's
    // entries, a stack set up: after it the next test finds them as a fresh program has them.
    [Fact]
    public void After_a_test_the_process_wide_values_are_a_fresh_programs_again()
    {
        Func<int> draw = SplashSceneController.VoiceDraw;
        GameContext.roVoice = GameContext.RoVoice.Ro1;
        GameContext.debugNotificationText1 = "n1";
        GameContext.areaListStartRoVoiceOn = false;
        SplashSceneController.VoiceDraw = () => 0;
        GameContext.friendExistsBeforeAppear[7] = 10001001;
        GameContext.wumoTalkWatchNowList.Add(3);
        GameContext.modalStack = new Stack<string>(["MenuModal"]);

        new FreshProgramAttribute().After(typeof(FreshProgramTests).GetMethod(nameof(After_a_test_the_process_wide_values_are_a_fresh_programs_again))!);

        Assert.Equal(GameContext.RoVoice.Ro3, GameContext.roVoice);
        Assert.Equal("---", GameContext.debugNotificationText1);
        Assert.True(GameContext.areaListStartRoVoiceOn);
        Assert.Same(draw, SplashSceneController.VoiceDraw);
        Assert.All(GameContext.friendExistsBeforeAppear, id => Assert.Equal(0, id));
        Assert.Empty(GameContext.wumoTalkWatchNowList);
        Assert.Null(GameContext.modalStack);
    }
}
