using Veko.UI;

namespace Veko.Service;

/// <summary>
/// What the start-up scenes ask of app services that live elsewhere: the modal stacks, the error
/// modals, the guide's navigation modal, the background frame, and the opening
/// movie's cache. Each service installs its own operations when it exists; until then the background
/// frame is <see cref="BackGroundFrameStandIn"/>, which
/// answers scene changes so that they complete.
/// </summary>
public static class StartupNeighbours
{
    public static Action ShutDownErrorModalService { get; set; } = ErrorModalService.ShutDown;
    public static Action StartUpErrorModalService { get; set; } = ErrorModalService.StartUp;
    public static Action ShutDownModalService { get; set; } = ModalService.ShutDown;
    public static Action StartUpModalService { get; set; } = ModalService.StartUp;
    public static Action ShutDownNavigationModalService { get; set; } = NavigationModalService.ShutDown;
    public static Action StartUpNavigationModalService { get; set; } = NavigationModalService.StartUp;
    public static Action ShutDownBackGroundFrameService { get; set; } = BackGroundFrameStandIn.ShutDown;
    public static Action StartUpBackGroundFrameService { get; set; } = BackGroundFrameStandIn.StartUp;

    /// <summary>Deletes the opening movie's cache (a requested cache clear).</summary>
    public static Action DeleteOpeningMovieCache { get; set; } = OpeningMovieFileManager.Delete;

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        ShutDownErrorModalService = ErrorModalService.ShutDown;
        StartUpErrorModalService = ErrorModalService.StartUp;
        ShutDownModalService = ModalService.ShutDown;
        StartUpModalService = ModalService.StartUp;
        ShutDownNavigationModalService = NavigationModalService.ShutDown;
        StartUpNavigationModalService = NavigationModalService.StartUp;
        ShutDownBackGroundFrameService = BackGroundFrameStandIn.ShutDown;
        StartUpBackGroundFrameService = BackGroundFrameStandIn.StartUp;
        DeleteOpeningMovieCache = OpeningMovieFileManager.Delete;
    }
}
