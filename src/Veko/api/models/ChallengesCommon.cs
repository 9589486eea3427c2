using Veko.Service.API.Model.ChallengeCommon;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>The completions of general challenges that an answer carries (after an attraction play).</summary>
public sealed class ChallengesCommon
{
    public const string EventNameChallengeClear = "challenge-clear";

    /// <summary>Builds a completion for every selected event object that names its event, in order.</summary>
    public ChallengesCommon(IEnumerable<IDictionary<string, object?>> list)
    {
        foreach (var entry in list)
        {
            if (!entry.ContainsKey("event"))
            {
                ModelLog.Warn("event がない");
                continue;
            }
            challengeCompletes.Add(new ChallengeComplete(entry));
        }
    }

    public List<ChallengeComplete> challengeCompletes { get; } = [];

    /// <summary>The event names whose objects belong here.</summary>
    public static List<string> ChallengeEvents => [EventNameChallengeClear];

    /// <summary>The general challenge a "challenge-clear" object names; null for any other name.</summary>
    public static ChallengeClear? ChallengeData(string? eventName, IDictionary<string, object?> data) =>
        eventName == EventNameChallengeClear ? new ChallengeClear(Long(data, "id", nameof(ChallengesCommon))) : null;
}
