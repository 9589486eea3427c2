/*
 * Saves, returns and removes one player's identity; the UserInfoANDROID implementation ignores
 * saves.
 */
namespace Veko;

/// <summary>The platform identity store.</summary>
public interface IUserInfo
{
    string Environment();
    long UserId();
    string Token();
    void Save(string env, long userId, string userToken);
    void Remove();
}
