using Brennow.UI;
using Brennow.UI.Text;
using Engine.ScreenDescriptions;
using Veko.Common;

namespace Veko.UI;

/// <summary>
/// The component types the game's screen descriptions may name: the engine's UI components and
/// the game's own. Each subsystem adds its components here; nothing else resolves.
/// </summary>
public static class GameComponentTypes
{
    public static ComponentTypeRegistry Create()
    {
        var r = ComponentTypeRegistry.WithEngineTypes();
        r.Register<SetCanvasBounds>();
        r.Register<Gradation>();
        r.Register<OutlineHQ>();
        r.Register<ScreenCapture>();
        r.Register<RuntimePermissionModal>();
        r.Register<WebView>();
        Veko.Service.ErrorModalComponentTypes.Register(r);
        return r;
    }
}
