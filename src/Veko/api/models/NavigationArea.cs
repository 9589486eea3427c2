using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>The guide's navigation on a first visit to an area.</summary>
public sealed class NavigationArea
{
    private const string Name = nameof(NavigationArea);

    public NavigationArea(IDictionary<string, object?> param)
    {
        friend_id = Long(param, "friend_id", Name);
        bodys = AsTextArray(Required(param, "bodys", Name), "bodys", Name);
    }

    /// <summary>The friend the navigation speaks about.</summary>
    public long friend_id { get; }

    /// <summary>The pages; an entry that was not text is null.</summary>
    public string?[] bodys { get; }

    /// <summary>There is at least one page to show.</summary>
    public bool exists => bodys.Length > 0;
}
