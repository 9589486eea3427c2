using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>The printer an answer refers to (the "gacha" object of "datas").</summary>
public sealed class GachaCurrent
{
    public GachaCurrent(IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        id = Long(param, "id", nameof(GachaCurrent));
    }

    public long id { get; }
}
