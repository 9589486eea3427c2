namespace Veko.Service.Topic;

/// <summary>Topics of the social-sharing buttons.</summary>
public static class Twitter
{
    public static class Request
    {
        public const string FriendsName = "Twitter.Request.FriendsName";
    }
}
