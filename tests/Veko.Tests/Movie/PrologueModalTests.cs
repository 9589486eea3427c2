/*
 * Checks the opening-movie modal from the request that opens it to the close request it sends when
 * the movie ends. The tests open it over the message bus, hand it the page's messages by calling
 * OnMessage directly, and read the result from the scripts run in the web view and the topics
 * logged by the shared ModalWorld. The API address is static, so the constructor sets it before a
 * modal can build its page address, and Dispose empties it again.
 */
using Engine.Web;
using Veko.Tests.UI;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.Movie;

public sealed class PrologueModalTests : IDisposable
{
    private readonly ModalWorld world = new();

    public PrologueModalTests() => Config.URL.kAPI = "http://127.0.0.1:9/";

    public void Dispose()
    {
        Config.URL.kAPI = "";
        world.Dispose();
    }

    private PrologueModal Open()
    {
        Tellun.Publisher.Publish(ModalTopic.Request.Open, Modal.Prologue, (object?)null);
        world.Settle();
        world.Host.Step(4);
        return (PrologueModal)world.Open(Modal.Prologue);
    }

    [Fact]
    public void The_page_opens_at_a_fresh_address_is_told_to_play_and_to_stop_after_too_much_buffering()
    {
        Option.BGM.mute = false;
        world.Log.Entries.Clear();
        var modal = Open();
        var view = modal.webviewOpeningMovie!.view!;
        Assert.StartsWith("http://127.0.0.1:9/webview/prologue.do?_date=", view.url);
        Assert.Equal(["playMovie();"], view.evaluatedScripts);
        Assert.Equal(true, world.Log.Of("Audio.Request.BGM.Mute").Single().Arg1);

        // The playing message does not reset the count: ten buffering messages pass, and the one
        // sent after it is the eleventh and brings stopMovie().
        for (int i = 0; i < 10; i++) modal.OnMessage(PrologueModal.Buffering);
        modal.OnMessage("call('call_playstate_playing');");
        world.Host.Step(2);
        Assert.Equal(["playMovie();"], view.evaluatedScripts);   // ten are not too many
        modal.OnMessage(PrologueModal.Buffering);
        world.Host.Step(2);
        Assert.Equal(["playMovie();", "stopMovie();"], view.evaluatedScripts);
        Assert.Equal(0, modal.playStateBufferingCounter);

        modal.OnMessage(PrologueModal.PlayEnded);
        Assert.False(view.GetVisibility());
        Assert.Equal([true, false], world.Log.Of("Audio.Request.BGM.Mute").Select(e => e.Arg1));
        Assert.Equal(1, world.Log.Count(ModalTopic.Request.Close));
    }

    [Fact]
    public void With_music_muted_the_modal_leaves_the_music_alone()
    {
        Option.BGM.mute = true;
        world.Log.Entries.Clear();
        var modal = Open();
        modal.OnMessage(PrologueModal.PlayEnded);
        // Neither a mute nor an unmute may go out: an unmute at the end would turn on music the
        // player has switched off.
        Assert.Empty(world.Log.Of("Audio.Request.BGM.Mute"));
        Option.BGM.mute = false;
    }
}
