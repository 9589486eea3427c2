using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>The player's own entry in one attraction ranking (a member of "user_attraction_ranking").</summary>
public sealed class UserAttractionRanking
{
    private const string Name = nameof(UserAttractionRanking);

    public UserAttractionRanking(long rankingId, IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        this.rankingId = rankingId;
        score = Long(param, "score", Name);
        friend_id = Long(param, "friend_id", Name);
        rank = Long(param, "ranking", Name);
    }

    public long rankingId { get; }

    /// <summary>The player's best score in the ranking.</summary>
    public long score { get; }

    /// <summary>The friend the score was made with.</summary>
    public long friend_id { get; }

    /// <summary>The player's place.</summary>
    public long rank { get; }
}
