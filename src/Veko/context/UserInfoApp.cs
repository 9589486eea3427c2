namespace Veko;

/// <summary>The identity store of this platform.</summary>
public static class UserInfoApp
{
    public static IUserInfo GetInstance() => new UserInfoANDROID();
}
