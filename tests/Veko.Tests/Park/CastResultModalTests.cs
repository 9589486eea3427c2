/*
 * Sends a cast result to a live TavomanCastResultProcessor and follows its closing modals through
 * a live ModalService while another modal opens in between. The constructor answers for the
 * background frame and the button layer by publishing their finish notices inside the request,
 * then starts the service and adds the processor. The test steps world.Host until a modal's path
 * shows in the service's store. Dispose resets the static GameContext fields, which would
 * otherwise carry over into the next test.
 */
using Engine;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.Service.API.Model;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.Park;

/// <summary>The cast result's closing modals through the real modal service, with other screens opening meanwhile.</summary>
[Collection(nameof(Protocol.BusCollection))]
public sealed class CastResultModalTests : IDisposable
{
    private readonly ParkUnitWorld world = new();
    private readonly Subscriber park = new();

    public CastResultModalTests()
    {
        park.Subscribe("BackGroundFrame.Request.DepthBack", () => Publisher.Publish("BackGroundFrame.Notice.DepthBackFinished"));
        park.Subscribe("Main.Request.ShowUI", () => Publisher.Publish("Main.Notice.ShowUIFinished"));
        // The service is reached through a static instance, so it is shut down first and the test
        // begins with an empty store.
        ModalService.ShutDown();
        ModalService.StartUp();
        var processor = new GameObject("Controller");
        Engine.Object.DontDestroyOnLoad(processor);
        processor.AddComponent<TavomanCastResultProcessor>();
        world.Host.Step();
    }

    public void Dispose()
    {
        park.Unsubscribe();
        ModalService.ShutDown();
        GameContext.modalStack = null;
        GameContext.openModalCounter = 0;
        GameContext.tavomanCastResultProcessNow = false;
        world.Dispose();
    }

    /// <summary>
    /// A stored path alone does not count as shown: triggered must have dropped to false as well,
    /// so the waits end only once the service has settled.
    /// </summary>
    private static bool Shown(string path) => ModalService.instance!.store.ContainsKey(path) && !ModalService.instance.triggered;

    [Fact]
    public void A_message_that_takes_the_place_of_a_closing_modal_does_not_lose_the_next_one()
    {
        // Two closing modals are due in this order: the opening of rest 2, then friend 10001002's
        // leaving with 3 coins.
        var result = new TavomanCastResult(null, ((List<object?>)Brennow.Conversion.Json.Decode("""
            [{"event":"area-rest-unlimit","area_id":1,"rest_no":2},{"event":"going-away-friend","friend_ids":[10001002],"take_coin":3}]
            """)!).Cast<IDictionary<string, object?>>());
        Publisher.Publish(TavomanCastResultProcessor.ResultTopic, result);
        world.Host.RunUntil(() => Shown(TavomanCastResultProcessor.AreaRestUnlimitModal), 10, "the first closing modal");

        // A server message opens in the place of the open screens, as a refusal's message does.
        Publisher.Publish(ModalTopic.Request.Open, "CommonMessageModal", (object?)"message");
        world.Host.RunUntil(() => Shown("CommonMessageModal"), 10, "the message");
        Publisher.Publish(ModalTopic.Request.Close);

        // The going-away modal was still due when the message took over; if the processor lost its
        // place, this wait would time out after 10 seconds.
        world.Host.RunUntil(() => Shown(TavomanCastResultProcessor.GoingAwayFriendModal), 10, "the next closing modal");
        Publisher.Publish(ModalTopic.Request.Close);
        world.Host.RunUntil(() => !GameContext.tavomanCastResultProcessNow, 10, "the presentation over");
    }
}
