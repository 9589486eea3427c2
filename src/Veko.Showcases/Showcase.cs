using Veko.Desktop;
using Veko.LocalServer;

namespace Veko.Showcases;

/// <summary>One scene or screen of the game shown on its own in the real window, for looking at it and for the window tests.</summary>
public abstract class Showcase : IProgramStart
{
    /// <summary>The command line that starts it, e.g. "--flow-demo park".</summary>
    public abstract string Command { get; }

    /// <summary>What it shows, in a sentence.</summary>
    public abstract string Description { get; }

    public virtual bool StartsGame => false;

    public virtual TimeProvider? ServerClock => null;

    public virtual void ServerReady(Uri server, LocalGameServer? local) { }

    public abstract string? Install();

    public virtual void Started() { }
}
