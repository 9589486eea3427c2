namespace Veko.Service.Topic;

/// <summary>Stops ordered by the server through its events (and restarts some screens order).</summary>
public static class ServerError
{
    public const string ForceAppUpdate = "Veko.API.Error.ForceAppUpdate";
    public const string ForceReload = "Veko.API.Error.ForceReload";
    public const string Maintenance = "Veko.API.Error.Maintenance";
}
