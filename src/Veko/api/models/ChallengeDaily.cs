using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>One of today's daily challenges (an element of "challenge_dailys").</summary>
public sealed class ChallengeDaily
{
    private const string Name = "Model.ChallengeDaily";

    public ChallengeDaily(IDictionary<string, object?> param)
    {
        id = Long(param, "id", Name);
        friend_navigation_count = Long(param, "friend_navigation_count", Name);
        comment = Required(param, "comment", Name) as string;
        coin = OptionalLong(param, "take_coin", Name);
        pkpk = OptionalLong(param, "take_pkpk", Name);
        materials = OptionalMaterials(param, Name);
        friend_talk_id = OptionalLong(param, "take_friend_talk_id", Name);
        toy_id = OptionalLong(param, "take_toy_id", Name);
    }

    public long id { get; }
    public long friend_navigation_count { get; }

    /// <summary>The description; null when the answer's value was not text.</summary>
    public string? comment { get; }

    public long coin { get; }
    public long pkpk { get; }

    /// <summary>Five amounts: wood, cloth, stone, gum, iron.</summary>
    public long[] materials { get; }

    public long friend_talk_id { get; }
    public long toy_id { get; }
}
