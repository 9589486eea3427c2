using Veko.LocalServer;

namespace Veko.Desktop;

/// <summary>
/// How a program built on this one (the showcases) changes the game's start: where it starts and
/// what it sets up around the server and the first scene.
/// </summary>
public interface IProgramStart
{
    /// <summary>Whether the game starts at its own start scene (else past the initial loading, in a scene of its own).</summary>
    bool StartsGame { get; }

    /// <summary>The in-process server's clock; null for the system's.</summary>
    TimeProvider? ServerClock { get; }

    /// <summary>Called once the server is known; <paramref name="local"/> is the in-process server, if any.</summary>
    void ServerReady(Uri server, LocalGameServer? local);

    /// <summary>Called after the game's set-up; returns the scene to start in, or null for the game's.</summary>
    string? Install();

    /// <summary>Called once the start scene has loaded.</summary>
    void Started();
}
