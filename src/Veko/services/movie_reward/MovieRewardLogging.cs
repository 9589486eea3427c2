/*
 * Holds flags for one play and publishes the matching analytics event. MovieReward calls it after
 * the caller's own callback, and MovieReward.Play runs Clear first so that flags left from an
 * earlier play cannot decide this one's outcome.
 */
using Engine;
using Tellun;
using AdjustTopic = Veko.Service.Topic.Adjust;

namespace Veko.Service;

/// <summary>Reports each rewarded-video play to analytics: its start, failures and one outcome at its close.</summary>
public sealed class MovieRewardLogging : Behaviour
{
    public bool isStart;
    public bool isFinish;
    public bool isFailed;
    public bool isClose;

    public void Clear() => isStart = isFinish = isFailed = isClose = false;

    public void OnStart()
    {
        isStart = true;
        Report(AdjustManager.VekoEvent.RewardAdPlayStart);
    }

    /// <summary>
    /// Publishes nothing itself; OnClose reads the flag to tell success from no reward.
    /// </summary>
    public void OnFinish() => isFinish = true;

    public void OnFailed()
    {
        isFailed = true;
        Report(AdjustManager.VekoEvent.RewardAdError);
    }

    public void OnClose()
    {
        isClose = true;
        // A missing start wins over a set isFinish.
        Report(!isStart ? AdjustManager.VekoEvent.RewardAdNonPlayError
            : isFinish ? AdjustManager.VekoEvent.RewardAdSuccess
            : AdjustManager.VekoEvent.RewardAdNonReward);
    }

    private void Report(AdjustManager.VekoEvent e) => this.Publish(AdjustTopic.Notice.AdjustEvent, e);
}
