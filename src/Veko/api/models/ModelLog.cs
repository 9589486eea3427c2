namespace Veko.Service.API.Model;

/// <summary>
/// Debug-log warnings of the models. Written only in debug builds; the host points <see cref="Warning"/>
/// at its log.
/// </summary>
public static class ModelLog
{
    public static Action<string> Warning { get; set; } = _ => { };

    [System.Diagnostics.Conditional("VEKO_DEBUG")]
    internal static void Warn(string message) => Warning(message);
}
