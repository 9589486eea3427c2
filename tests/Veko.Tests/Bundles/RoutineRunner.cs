using Engine;

namespace Veko.Tests.Bundles;

/// <summary>A scene object to run routines on.</summary>
public sealed class RoutineRunner : Behaviour
{
    public static RoutineRunner Create() => new GameObject("Runner").AddComponent<RoutineRunner>();
}
