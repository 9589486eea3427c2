using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>The pages of the guide robot's navigation.</summary>
public sealed class PocobotNavigation
{
    private const string Key = "ro_navigation_bodys";

    public PocobotNavigation(IDictionary<string, object?> param)
    {
        if (param.TryGetValue(Key, out var value))
            ro_navigation_bodys = AsTextArray(value, Key, nameof(PocobotNavigation));
    }

    /// <summary>The pages in order; an entry that was not text is null. Null when the answer had none.</summary>
    public string?[]? ro_navigation_bodys { get; }
}
