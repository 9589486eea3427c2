using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>One row of a friend's toy history; the parser ranks the rows after building them.</summary>
public sealed class UserFriendToy
{
    private const string Name = nameof(UserFriendToy);

    public UserFriendToy(IDictionary<string, object?> param)
    {
        toy_id = Long(param, "toy_id", Name);
        total_appeared = Long(param, "total_appeared", Name);
    }

    /// <summary>Shared place in the order by <see cref="total_appeared"/>, most first.</summary>
    public int rank { get; internal set; }

    /// <summary>Position in that order.</summary>
    public int index { get; internal set; }

    public long toy_id { get; }
    public long total_appeared { get; }
}
