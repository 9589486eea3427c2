using Engine;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.UI;

namespace Veko.Tests.Park;

/// <summary>Nothing of the park is drawn over an open modal, the menu that shows the park through its middle among them.</summary>
public sealed class ParkUnderModalTests
{
    private const string LeaveText = "が、どこかへ行ったみたいです";
    // What the park's notices draw: the leave balloon, and the sparkle's effects and particles.
    private static readonly string[] Notices = ["Balloon", "Normal", "Rare", "Main"];
    // The bursts under the finger answer touches on every screen, a modal's too.
    private static readonly string[] TouchBursts = ["TapEffect", "Circle", "ParticleMain", "ParticleCircle"];

    [Fact]
    public async Task Over_the_open_menu_no_balloon_or_sparkle_of_the_park_is_drawn_and_both_show_again_once_it_closed()
    {
        await using var road = await BunRoadWorld.StartAsync(withToy: false);
        var world = road.World;
        // The guide's first word on the menu is met elsewhere.
        SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisitMenu", 1);
        var effect = GameObject.Find("Controller")!.GetComponent<LeaveFriendsEffectController>()!;
        road.Run(() => Drawn(world).Any(c => c.Owner == "Rare"), 40, "a sparkle showing in the park");
        // One balloon is up as the menu opens, another waits its turn behind it.
        effect.EnqueueLeaveFriendMessage(10001001);
        effect.EnqueueLeaveFriendMessage(10001002);
        road.Run(() => Drawn(world).Any(c => c.Text?.Contains(LeaveText, StringComparison.Ordinal) == true), 2, "the first balloon up");

        Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Menu, (object?)null);
        road.Run(() => GameContext.GetModalStackPeek() == Modal.Menu, 5, "the menu open");
        var menu = ModalService.instance!.store[Modal.Menu];
        var menuParts = menu.gameObject.GetComponentsInChildren<Transform>(true).Select(t => t.name).ToHashSet();
        // Long past the first balloon's time and the second's turn, the menu still open.
        for (int i = 0; i < 12; i++)
        {
            road.RunFor(1);
            var drawn = Drawn(world);
            int menuFrom = drawn.FindIndex(c => c.Owner == "Panel");
            Assert.True(menuFrom >= 0, "the menu is drawn");
            Assert.All(drawn.Skip(menuFrom).Where(c => !TouchBursts.Contains(c.Owner)),
                c => Assert.True(menuParts.Contains(c.Owner ?? ""), $"{c.Owner} {c.Kind} {c.Text} is drawn over the menu"));
            Assert.DoesNotContain(drawn, c => Notices.Contains(c.Owner) || c.Text?.Contains(LeaveText, StringComparison.Ordinal) == true);
        }

        Publisher.Publish(Veko.Service.Topic.Modal.Request.Close);
        road.Run(() => GameContext.GetModalStackPeek() is null && !ModalService.instance!.triggered, 5, "the menu closed");
        road.World.Host.Step(2);
        // Back in the park the sparkle and the first balloon show again, and the second balloon follows in its turn.
        Assert.Contains(Drawn(world), c => c.Owner == "Rare");
        Assert.Contains(Drawn(world), c => c.Text?.Contains(LeaveText, StringComparison.Ordinal) == true);
        road.Run(() => effect.leaveMessages.Count == 0 && Balloons(effect) == 2, LeaveFriendsEffectController.LEAVE_MESSAGE_WAIT + 1, "the second balloon up");
    }

    private static int Balloons(LeaveFriendsEffectController effect) =>
        effect.leaveMessageParent!.Children.Count(c => c.gameObject != effect.leaveMessageTemplate && c.gameObject.activeSelf);

    private static List<Engine.Rendering.DrawCommand> Drawn(Veko.Tests.Flow.StartupWorld world) => world.Host.DrawList.Commands.ToList();
}
