using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>One navigation of a friend's list.</summary>
public sealed class NavigationFriend
{
    private const string Name = nameof(NavigationFriend);

    public NavigationFriend(long friend_id, IDictionary<string, object?> param)
    {
        navigation_id = OptionalLong(param, "id", Name);
        this.friend_id = friend_id;
        if (param.TryGetValue("pages", out var pages))
            bodys = AsTextArray(pages, "pages", Name);
    }

    public long navigation_id { get; }

    /// <summary>The friend whose list holds this navigation.</summary>
    public long friend_id { get; }

    /// <summary>The pages; an entry that was not text is null. Null when the entry had none.</summary>
    public string?[]? bodys { get; }
}
