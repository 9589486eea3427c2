using System.Globalization;
using Brennow;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>One gift waiting in the present box (an element of "user_presents").</summary>
public sealed class UserPresent
{
    private const string Name = nameof(UserPresent);

    /// <summary>The reward keys in the order they are tested; the first present one decides the kind.</summary>
    private static readonly (string Key, Type Kind)[] RewardKeys =
    [
        ("take_coin", Type.Coin),
        ("take_pkpk", Type.Pkpk),
        ("take_wood", Type.Wood),
        ("take_cloth", Type.Cloth),
        ("take_stone", Type.Stone),
        ("take_gum", Type.Gum),
        ("take_iron", Type.Iron),
        ("take_toy_id", Type.Toy),
        ("take_attraction_coin", Type.AttractionCoin),
        ("take_attraction_ticket", Type.AttractionTicket),
    ];

    public UserPresent(IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        id = Long(param, "id", Name);
        created = UnixTime.FromUnixTime(Long(param, "created", Name));
        comment = param.TryGetValue("comment", out var text) ? text as string : null;
        type = Type.Coin;
        foreach (var (key, kind) in RewardKeys)
        {
            if (!param.TryGetValue(key, out var value))
                continue;
            type = kind;
            if (kind == Type.Toy)
                toy_id = AsLong(value, key, Name);
            else
                amount = AsLong(value, key, Name);
            break;
        }
    }

    /// <summary>The kinds of gift.</summary>
    public enum Type
    {
        Coin = 0,
        Pkpk = 1,
        Wood = 2,
        Cloth = 3,
        Stone = 4,
        Gum = 5,
        Iron = 6,
        Toy = 7,
        AttractionCoin = 8,
        AttractionTicket = 9,
    }

    /// <summary>The id the receive request names.</summary>
    public long id { get; }

    public Type type { get; }

    /// <summary>The amount given; 0 for toys and for a present without a reward key.</summary>
    public long amount { get; }

    /// <summary>The toy given; 0 unless <see cref="type"/> is <see cref="Type.Toy"/>.</summary>
    public long toy_id { get; }

    /// <summary>Null when absent or not text.</summary>
    public string? comment { get; }

    public DateTime created { get; }

    /// <summary>The display name of the kind; null for a kind outside the table.</summary>
    public string? GetTypeName() => type switch
    {
        Type.Coin => "ハビトコイン",
        Type.Pkpk => "ピカピカ",
        Type.Wood => "しっかりした木",
        Type.Cloth => "やわらかい布",
        Type.Stone => "ひんやりする石",
        Type.Gum => "よくのびるゴム",
        Type.Iron => "でこぼこな鉄",
        Type.Toy => "あそびどうぐ",
        Type.AttractionCoin => "アトラクションコイン",
        Type.AttractionTicket => "アトラクションチケット",
        _ => null,
    };

    /// <summary>The unit text of the kind; empty for toys and for a kind outside the table.</summary>
    public string GetUnit() => type switch
    {
        Type.Toy => "",
        Type.AttractionTicket => "枚",
        >= Type.Coin and <= Type.AttractionCoin => "こ",
        _ => "",
    };

    /// <summary>0 wood .. 4 iron for a material gift; -1 otherwise.</summary>
    public int GetMaterialIndex() => type is >= Type.Wood and <= Type.Iron ? (int)type - 2 : -1;

    public string GetAmountDisplay() => string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", amount);
}
