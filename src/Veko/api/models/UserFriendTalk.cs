using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>An unlocked friend conversation (an element of "user_friend_talks").</summary>
public sealed class UserFriendTalk
{
    private const string Name = nameof(UserFriendTalk);

    public UserFriendTalk(IDictionary<string, object?> param)
    {
        talk_id = Long(param, "id", Name);
        newable = OptionalBool(param, "newable", Name);
        created = OptionalLong(param, "created", Name);
    }

    public long talk_id { get; }

    /// <summary>The conversation is still marked new.</summary>
    public bool newable { get; }

    /// <summary>Unix seconds when it was unlocked.</summary>
    public long created { get; }
}
