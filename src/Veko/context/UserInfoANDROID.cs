namespace Veko;

/// <summary>An identity store that holds nothing: the player's identity lives in the player-state cache.</summary>
public sealed class UserInfoANDROID : IUserInfo
{
    public string Environment() => "";
    public long UserId() => 0;
    public string Token() => "";
    public void Save(string env, long userId, string userToken) { }
    public void Remove() { }
}
