using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>The player's progress in one event challenge (an element of "user_challenge_events").</summary>
public sealed class UserChallengeEvent
{
    private const string Name = nameof(UserChallengeEvent);

    public UserChallengeEvent(IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        challenge_event_id = Long(param, "challenge_event_id", Name);
        challenge_clear = Bool(param, "challenge_clear", Name);
        progress_count = Long(param, "progress_count", Name);
        reward_complete = Bool(param, "reward_complete", Name);
    }

    /// <summary>A state made by the challenge list, e.g. the blank state of a challenge the server sent none for.</summary>
    public UserChallengeEvent(long challenge_event_id, bool challenge_clear, long progress_count, bool reward_complete)
    {
        this.challenge_event_id = challenge_event_id;
        this.challenge_clear = challenge_clear;
        this.progress_count = progress_count;
        this.reward_complete = reward_complete;
    }

    public long challenge_event_id { get; }
    public bool challenge_clear { get; }
    public long progress_count { get; }
    public bool reward_complete { get; }
}
