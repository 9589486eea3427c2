/*
 * Checks two guard components by publishing topics and reading the state they leave behind. One
 * shows or hides its object depending on whether DataCache holds a player identity; the other
 * switches the engine's multi-touch flag as modals open and close, and behaves differently in
 * scene Main. Each test builds its own headless host, but DataCache and the multi-touch flag are
 * static, so values set by one test reach the next unless put back.
 */
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using Tellun;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Flow;

public class GuardTests
{
    [Fact]
    public void A_known_player_object_stays_hidden_until_a_refresh_finds_an_identity()
    {
        using var host = new HeadlessHost();
        // No identity left behind by an earlier test in this process.
        DataCache.UserId = 0;
        DataCache.UserToken = "";
        var go = new GameObject("Continue");
        go.AddComponent<ValidHasUserId>();
        Assert.False(go.activeSelf);
        Publisher.Publish("ValidHasUserId.Notice.Refresh");
        Assert.False(go.activeSelf);

        DataCache.UserId = 12;
        DataCache.UserToken = "t";
        try
        {
            Publisher.Publish("ValidHasUserId.Notice.Refresh");  // reaches the hidden object
            Assert.True(go.activeSelf);
        }
        finally
        {
            // Clearing in finally keeps the identity from leaking when the assertion fails, and
            // sets up the refresh below that must hide the object again.
            DataCache.UserId = 0;
            DataCache.UserToken = "";
        }
        Publisher.Publish("ValidHasUserId.Notice.Refresh");
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// Registers an empty scene under the name before loading it, so only the active scene's name
    /// matters. The caller disposes the host.
    /// </summary>
    private static HeadlessHost InScene(string name)
    {
        var host = new HeadlessHost(configure: () => SceneManager.Register(name, _ => { }));
        SceneManager.LoadSceneNow(name);
        return host;
    }

    [Fact]
    public void Outside_the_park_modals_leave_multi_touch_alone()
    {
        using var host = InScene("Title");
        new GameObject("Touch").AddComponent<ValidMultiTouch>();
        Publisher.Publish("Modal.Notice.Open", "OptionModal");
        Assert.True(Engine.Input.Input.multiTouchEnabled);
        // Set to false by hand, because a guard that wrongly reacted to ClosedAll would turn it
        // back to true.
        Engine.Input.Input.multiTouchEnabled = false;
        Publisher.Publish("Modal.Notice.ClosedAll");
        Assert.False(Engine.Input.Input.multiTouchEnabled);
        Engine.Input.Input.multiTouchEnabled = true;
    }

    [Fact]
    public void In_the_park_only_closing_every_modal_turns_multi_touch_back_on()
    {
        using var host = InScene("Main");
        new GameObject("Touch").AddComponent<ValidMultiTouch>();
        Publisher.Publish("Modal.Notice.Open", "MenuModal");
        Publisher.Publish("Modal.Notice.Open", "OptionModal");
        Publisher.Publish("Modal.Notice.Closed", "OptionModal");
        // Two modals opened and one closed, so MenuModal still holds multi-touch off.
        Assert.False(Engine.Input.Input.multiTouchEnabled);
        Publisher.Publish("Modal.Notice.ClosedAll");
        Assert.True(Engine.Input.Input.multiTouchEnabled);
    }

    [Fact]
    public void A_guard_that_forbids_multi_touch_turns_it_off_even_in_the_park_until_all_modals_close()
    {
        using var host = InScene("Main");
        var go = new GameObject("Touch");
        // Inactive while the component is added, so the flag is already false when activation runs
        // the guard.
        go.SetActive(false);
        go.AddComponent<ValidMultiTouch>().isAllowMultiTouch = false;
        go.SetActive(true);
        Assert.False(Engine.Input.Input.multiTouchEnabled);
        Publisher.Publish("Modal.Notice.ClosedAll");
        Assert.True(Engine.Input.Input.multiTouchEnabled);
    }
}
