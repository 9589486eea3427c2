using System.Globalization;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The history rows' shared texts.</summary>
public static class HistoryText
{
    public static string Created(UserInventoryHistory row) => row.created.ToString("yyyy-MM-dd H:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>"+1,234" from 0 up, "-50" below.</summary>
    public static string Signed(long amount) =>
        string.Format(CultureInfo.InvariantCulture, amount >= 0 ? "+{0:#,0}" : "{0:#,0}", amount);

    /// <summary>"+3" above 0, else "-1,200" of the negated amount.</summary>
    public static string MaterialAdd(long amount) =>
        string.Format(CultureInfo.InvariantCulture, amount > 0 ? "+{0:#,0}" : "-{0:#,0}", amount > 0 ? amount : -amount);
}
