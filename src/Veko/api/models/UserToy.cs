using Master;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>A toy the player holds (an element of "user_toys").</summary>
public sealed class UserToy
{
    private const string Name = nameof(UserToy);
    private long held;

    public UserToy(IDictionary<string, object?> param)
    {
        toy_id = Long(param, "toy_id", Name);
        count = Long(param, "count", Name);
        newable = Bool(param, "newable", Name);
    }

    public long toy_id { get; }

    /// <summary>The toy is still marked new.</summary>
    public bool newable { get; }

    /// <summary>How many the player holds; setting it re-caps <see cref="count_display"/>.</summary>
    public long count
    {
        get => held;
        set
        {
            held = value;
            // Without a cached configuration there is no cap to apply yet.
            var config = PlayerStateSource.ServerConfig();
            count_display = config is null ? value : Math.Min(config.user_toy_max_count, value);
        }
    }

    /// <summary>The count as shown: capped at the configuration's most held of one toy.</summary>
    public long count_display { get; private set; }

    public bool IsCountNotMax()
    {
        var config = PlayerStateSource.ServerConfig();
        return config is not null && count < config.user_toy_max_count;
    }

    /// <summary>Exchanging the toy would not push any material past its cap.</summary>
    public bool IsCanExchange()
    {
        var user = PlayerStateSource.User();
        var toy = Toy.GetById(toy_id);
        return user is not null && toy is not null && !user.CheckMaterialOverflow(toy.GetBarterMaterials());
    }
}
