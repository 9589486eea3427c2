using Engine;

namespace Veko.Service.API.Model;

/// <summary>The models' warnings: debug builds only.</summary>
internal static class ModelLog
{
    [System.Diagnostics.Conditional("VEKO_DEBUG")]
    public static void Warn(string message) => Log.Warning(message);
}
