using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>What one printer run made (the "gacha-result" event).</summary>
public sealed class GachaResult
{
    private const string Name = nameof(GachaResult);

    public GachaResult(IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        toy_id = Long(param, "toy_id", Name);
        before_toy_count = Long(param, "before_toy_count", Name);
        after_toy_count = Long(param, "after_toy_count", Name);
    }

    public long toy_id { get; }

    /// <summary>How many of the toy the player held before; 0 for a new toy.</summary>
    public long before_toy_count { get; }

    public long after_toy_count { get; }
}
