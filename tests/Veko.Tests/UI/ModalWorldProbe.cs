using Engine;

namespace Veko.Tests.UI;

/// <summary>A bare scene component that tests subscribe through.</summary>
internal sealed class ModalWorldProbe : Behaviour
{
}
