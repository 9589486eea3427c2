using System.Globalization;

namespace Veko.Service.API.Model;

/// <summary>
/// A sparkle lying in the park (an element of "user_kirakira"). Every key is optional and numbers are
/// read from the value's text, so a JSON number and a numeric text both serve.
/// </summary>
public sealed class UserKirakira
{
    private const string Name = nameof(UserKirakira);

    public UserKirakira(IDictionary<string, object?> param)
    {
        id = Number(param, "id", long.MinValue, long.MaxValue);
        area_id = (int)Number(param, "area_id", int.MinValue, int.MaxValue);
        spot_no = (int)Number(param, "spot_no", int.MinValue, int.MaxValue);
        active_start = Number(param, "active_start", long.MinValue, long.MaxValue);
        kirakira_effect_id = (int)Number(param, "kirakira_effect_id", int.MinValue, int.MaxValue);
        if (param.TryGetValue("kirakira_effect_code", out var code))
            kirakira_effect_code = Convert.ToString(code, CultureInfo.InvariantCulture) ?? "";
        inventory_id = (int)Number(param, "inventory_id", int.MinValue, int.MaxValue);
        inventory_foreign_id = (int)Number(param, "inventory_foreign_id", int.MinValue, int.MaxValue);
        inventory_count = (int)Number(param, "inventory_count", int.MinValue, int.MaxValue);
    }

    public long id { get; }
    public int area_id { get; }
    public int spot_no { get; }

    /// <summary>Unix seconds from which the sparkle shows.</summary>
    public long active_start { get; }

    public int kirakira_effect_id { get; }
    public string kirakira_effect_code { get; } = "";

    /// <summary>Kind of the reward.</summary>
    public int inventory_id { get; }

    public int inventory_foreign_id { get; }
    public int inventory_count { get; }

    private static long Number(IDictionary<string, object?> param, string key, long min, long max)
    {
        if (!param.TryGetValue(key, out var value))
            return 0;
        string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        if (value is string or long or int or ulong
            && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number)
            && number >= min && number <= max)
            return number;
        throw MalformedAnswerException.WrongKind(Name, key, value, "a whole number in range");
    }
}
