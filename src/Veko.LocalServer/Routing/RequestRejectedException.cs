namespace Veko.LocalServer.Routing;

/// <summary>A decoded request the server refuses (bad credentials, bad field); answered with a bare status.</summary>
public sealed class RequestRejectedException(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;

    public static RequestRejectedException BadField(string key) => new(400, $"field '{key}' is missing or malformed");

    public static RequestRejectedException Unauthorized() => new(401, "credentials do not match");
}
