using Veko.Service;

namespace Veko.Main;

/// <summary>
/// Whether a modal of the modal service stands over the park, from the start of its opening to the end of its
/// closing: the park's own notices then keep out of sight, as the menu shows the park through its middle.
/// </summary>
public static class ModalOverPark
{
    public static bool Shown => GameContext.GetModalStackPeek() is not null || ModalService.instance is { triggered: true };
}
