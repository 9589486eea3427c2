/*
 * Runs the area name caption alone in a headless host at 30 frames a second and checks its opacity
 * after a given time, with the static tutorial progress set beforehand and restored afterwards.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Veko.UI;

namespace Veko.Tests.ParkScreens;

[Collection(nameof(Protocol.BusCollection))]
public sealed class AreaNameCaptionTests
{
    [Theory]
    [InlineData(GameContext.TP.Finished, 6.9, 1.0f)]
    [InlineData(GameContext.TP.Finished, 7.75, 0.5f)]
    [InlineData(GameContext.TP.Finished, 8.7, 0f)]
    [InlineData(GameContext.TP.TextExplain02, 30, 1.0f)]
    public void The_caption_fades_after_its_display_time_but_holds_during_the_first_tutorial_steps(GameContext.TP progress, double seconds, float alpha)
    {
        var saved = GameContext.tutorialProgress;
        try
        {
            using var host = new HeadlessHost();
            Application.targetFrameRate = 30;
            GameContext.tutorialProgress = progress;
            var go = new GameObject("AreaName");
            var group = go.AddComponent<CanvasGroup>();
            go.AddComponent<AreaNameController>();
            host.Advance(seconds);

            // A fully faded caption is switched off as an object, so at 8.7 seconds activeSelf is
            // checked instead of the alpha.
            if (alpha == 0) Assert.False(go.activeSelf);
            else
            {
                Assert.True(go.activeSelf);
                Assert.Equal(alpha, group.alpha, 0.1f);
            }
        }
        finally
        {
            GameContext.tutorialProgress = saved;
        }
    }
}
