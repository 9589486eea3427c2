using Engine.Hosting;
using Engine.ScreenDescriptions;
using Tellun;

namespace Veko.Tests.Services;

/// <summary>A headless host with the game's screen descriptions as resources and a fresh bus and context.</summary>
internal static class ServiceHost
{
    public static HeadlessHost Create(string? startScene = null, Action? configure = null)
    {
        Deliver.ResetForTests();
        global::Veko.Service.API.DataCache.ResetForTests();
        return new HeadlessHost(startScene, configure: () =>
        {
            global::Veko.CompositionRoot.Install();
            configure?.Invoke();
        });
    }
}
