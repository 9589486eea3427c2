/*
 * Checks how the settings buttons guard against repeated taps. The generic helper builds a button
 * in the ModalWorld, the tests tap it by direct calls and move the host's clock, and Opened lists
 * the modals asked for so far.
 */
using Engine;
using Engine.UI;
using Veko.Tests.UI;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.Options;

public sealed class SettingsButtonTests : IDisposable
{
    private readonly ModalWorld world = new();

    public void Dispose() => world.Dispose();

    private T Button<T>() where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        go.AddComponent<Button>();
        var button = go.AddComponent<T>();
        // One step lets the component's set-up run; the 0.3 s delay counts from there.
        world.Host.Step();
        return button;
    }

    private List<object?> Opened() => world.Log.Of(ModalTopic.Request.OpenToOverlap).Select(e => e.Arg1).ToList();

    [Fact]
    public void The_options_button_takes_one_tap_per_modal_change_and_not_right_after_one()
    {
        var button = Button<OptionButton>();
        button.Tapped();   // within 0.3 s of its set-up
        world.Host.Advance(0.35);
        button.Tapped();
        button.Tapped();   // already tapped
        Assert.Equal([Modal.Option], Opened());
        // Three taps, one sound: the refused taps are silent as well.
        Assert.Equal([3], world.Log.Of("Audio.Request.SE.PlayName").Select(e => e.Arg1));

        world.Settle();   // the options opened: the button is armed again, after 0.3 s
        button.Tapped();
        // Still one request, because this tap falls inside the 0.3 s that follow the modal change.
        Assert.Single(Opened());
        world.Host.Advance(0.35);
        button.Tapped();
        Assert.Equal(2, Opened().Count);
    }

    [Fact]
    public void The_notification_button_has_no_guard()
    {
        var button = Button<PushNotificationButton>();
        button.Tapped();
        button.Tapped();
        // Two taps with no time between them, straight after set-up, both get through.
        Assert.Equal([Modal.PushNotification, Modal.PushNotification], Opened());
    }
}
