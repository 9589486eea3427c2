using System.Collections;
using Engine;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;
using PushTopic = Veko.Service.Topic.LocalPushNotification;

namespace Veko.Main;

public sealed partial class MainSceneController
{
    public const string TavomanDistributeTopic = "Main.Request.TavomanDistribute";
    public const string TavomanMovieFinishedTopic = "Main.Notice.TavomanMovieFinished";
    public const string TavomanMovieGetModal = "TavomanMovieGetModal";
    public const float WatchdogSeconds = 3f;

    private void SubscribeBuns()
    {
        this.Subscribe<TavomanDistributeType>(TavomanDistributeTopic, TavomanDistribute);
        this.Subscribe(TavomanMovieFinishedTopic, () => StartRoutine(DrawTavomanUsedModal(), nameof(DrawTavomanUsedModal)));
    }

    /// <summary>Tells the server of the bun; the response starts the polling and tells the robots.</summary>
    public void TavomanDistribute(TavomanDistributeType type)
    {
        var colour = type == TavomanDistributeType.Free ? TavomanEvent.TavomanType.Blue : TavomanEvent.TavomanType.Red;
        // A bun the server refused is not given: its message is shown and the park goes on as it was.
        ApiUtil.Request<FoodUse>(FoodUseFields(type, DataCache.User?.playerid ?? 0), parser => { if (!parser.HasMessage) FoodUsed(colour); });
    }

    /// <summary>The food-use fields of a choice, in order: the bun, how a red one is paid, the player.</summary>
    public static Dictionary<string, object?> FoodUseFields(TavomanDistributeType type, long playerid)
    {
        var fields = new Dictionary<string, object?> { ["food_type"] = type == TavomanDistributeType.Free ? "tavoman_blue" : "tavoman_red" };
        if (type == TavomanDistributeType.Movie) fields["settlement_type"] = "ad";
        else if (type == TavomanDistributeType.Pkpk) fields["settlement_type"] = "pkpk";
        fields["playerid"] = playerid;
        return fields;
    }

    private void FoodUsed(TavomanEvent.TavomanType colour)
    {
        if (!this) return;
        if (GameContext.CheckTutorialIsEnd())
        {
            GameContext.gamePhase = GameContext.GP.TavomanDistributed;
            StartRoutine(ShortWaitAndGamePhaseNotSet(), nameof(ShortWaitAndGamePhaseNotSet));
        }
        this.Publish(NeighbourTopics.FriendAppearCheckStart);
        var user = DataCache.User;
        bool red = colour == TavomanEvent.TavomanType.Red;
        float percentage = user is null ? 0 : red ? user.GetTavomanRedEffectTimePercentage() : user.GetTavomanBlueEffectTimePercentage();
        this.Publish(TavomanEvent.Topic, new TavomanEvent { type = TavomanEvent.Type.Update, tavomanType = colour, percentage = percentage });
        if (red)
        {
            this.Publish("Main.Notice.UserPkpkUpdate", false);
            this.Publish("Main.Notice.UserCurrentStatusAreaUpdate");
        }
        if (user is not null && (red ? user.push_local_tavoman_red : user.push_local_tavoman_blue))
            this.Publish(PushTopic.Request.TavomanUpdate, red ? LocalPushNotification.TavomanType.Red : LocalPushNotification.TavomanType.Blue, true);
    }

    private IEnumerator ShortWaitAndGamePhaseNotSet()
    {
        yield return new WaitSeconds(1);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    /// <summary>After a video bun: once the park is free, the small modal that confirms it, then the polling again.</summary>
    public IEnumerator DrawTavomanUsedModal()
    {
        while (!(GameContext.openModalCounter == 0 && GameContext.friendAppearSoonTimer <= 0 && !GameContext.selectRestNow
                 && !GameContext.movieWorking && !GameContext.tavomanCastResultProcessNow))
            yield return null;
        this.Publish("Main.Request.LongPressCancel");
        modalNoticeClosed = false;
        this.Publish(ModalTopic.Request.Open, TavomanMovieGetModal, true);
        while (!modalNoticeClosed) yield return null;
        FriendAppearCheckService.StartUp();
        this.Publish(NeighbourTopics.FriendAppearCheckStart);
    }

    /// <summary>Brings the polling service back when something shut it down and the park is free for it.</summary>
    public IEnumerator InOperationCheckFriendAppearCheckService()
    {
        while (true)
        {
            yield return new WaitRealSeconds(WatchdogSeconds);
            if (!GameContext.InterruptAreaEventIsOk() || FriendAppearCheckService.isAlive) continue;
            FriendAppearCheckService.ShutDown();
            FriendAppearCheckService.StartUp();
            this.Publish(NeighbourTopics.FriendAppearCheckStart);
        }
    }
}
