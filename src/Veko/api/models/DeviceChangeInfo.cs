using System.Globalization;
using Brennow;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>
/// The take-over credentials: password and expiry. The password is a secret: it is never part of
/// this record's text form and is kept only in memory.
/// </summary>
public sealed class DeviceChangeInfo
{
    private const string Name = nameof(DeviceChangeInfo);

    public DeviceChangeInfo(IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        password = Long(param, "device_change_pw", Name).ToString(CultureInfo.InvariantCulture);
        unixTimeExpired = Long(param, "device_change_expire", Name);
        expiredAt = UnixTime.FromUnixTime(unixTimeExpired);
    }

    /// <summary>The password's decimal text.</summary>
    public string password { get; }

    public DateTime expiredAt { get; }

    /// <summary>The expiry in unix seconds of the server clock.</summary>
    public long unixTimeExpired { get; }

    /// <summary>The expiry second itself still counts as valid.</summary>
    public bool IsExpired() => unixTimeExpired < PlayerStateSource.ServerNowTime;

    /// <summary>The take-over screen offers a new password instead of the confirmation.</summary>
    public bool IsPasswordReset() => IsExpired();

    public override string ToString() =>
        $"DeviceChangeInfo(password=****, expire={unixTimeExpired.ToString(CultureInfo.InvariantCulture)})";
}
