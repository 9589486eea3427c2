/*
 * Makes the error modal and button classes known to the registry, so that screen descriptions can
 * name them as components.
 */
using Engine.ScreenDescriptions;

namespace Veko.Service;

/// <summary>The error modals and their buttons, as the screen descriptions name them.</summary>
public static class ErrorModalComponentTypes
{
    /// <summary>
    /// A new modal class needs a line here and its error topic in
    /// ErrorModalServiceInstance.dictPublishToPrefab; a screen that yields no ErrorModalBase is
    /// destroyed unseen.
    /// </summary>
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<APIErrorTimeOutModal>();
        r.Register<APIErrorRetryableModal>();
        r.Register<APIErrorHTTPStatusModal>();
        r.Register<APIErrorOtherModal>();
        r.Register<APIErrorUnrecoverableModal>();
        r.Register<APIErrorUnauthorizedModal>();
        r.Register<ForceErrorAbortModal>();
        r.Register<APIErrorForceAppUpdateModal>();
        r.Register<APIErrorMaintenanceModal>();
        r.Register<ImmutableErrorModal>();
        r.Register<ErrorModalAPIRetryButton>();
        r.Register<ErrorModalCloseButton>();
        r.Register<ErrorModalToTitleButton>();
        r.Register<ErrorModalNewPlayerButton>();
        r.Register<OpenToStoreButton>();
    }
}
