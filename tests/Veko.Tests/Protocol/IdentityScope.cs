/*
 * Swaps five static DataCache values on construction and restores them on Dispose, so nested
 * scopes must end in reverse order, as using declarations do.
 */
using Veko.Service.API;

namespace Veko.Tests.Protocol;

/// <summary>Sets the cached identity for one test and puts the previous one back.</summary>
internal sealed class IdentityScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the old values before
    /// they are overwritten.
    /// </summary>
    private readonly (int, long, string, string?, string?) saved =
        (DataCache.AppVersion, DataCache.UserId, DataCache.UserToken, DataCache.SessionToken, DataCache.MasterVersion);

    public IdentityScope(long userId, string token, string? session, string? master, int appVersion = 10500)
    {
        DataCache.AppVersion = appVersion;
        DataCache.UserId = userId;
        DataCache.UserToken = token;
        DataCache.SessionToken = session;
        DataCache.MasterVersion = master;
    }

    public void Dispose() =>
        (DataCache.AppVersion, DataCache.UserId, DataCache.UserToken, DataCache.SessionToken, DataCache.MasterVersion) = saved;
}
