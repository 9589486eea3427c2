using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>One row of a toy's friend history; the parser ranks the rows after building them.</summary>
public sealed class UserToyFriend
{
    private const string Name = nameof(UserToyFriend);

    public UserToyFriend(IDictionary<string, object?> param)
    {
        friend_id = Long(param, "friend_id", Name);
        total_appeared = Long(param, "total_appeared", Name);
    }

    /// <summary>Position in the order by <see cref="total_appeared"/>, most first.</summary>
    public int index { get; internal set; }

    /// <summary>Shared place in that order.</summary>
    public int rank { get; internal set; }

    public long friend_id { get; }
    public long total_appeared { get; }
}
