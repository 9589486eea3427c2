namespace Engine.Platform;

/// <summary>A logged-in session of the social-network stand-in. The token is never logged or shown.</summary>
public sealed record SocialSession(string UserName, string Token)
{
    public override string ToString() => $"SocialSession({UserName})";
}
