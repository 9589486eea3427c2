using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>
/// The component on the root of every modal's screen. The services hand it the open request's
/// data, then run <see cref="Opening"/>; later <see cref="Closing"/>, and destroy the object.
/// </summary>
public abstract class ModalBase : Behaviour
{
    /// <summary>Receives the open request's data (any type, or null), once, before opening.</summary>
    public virtual void Setup(object? data) { }

    /// <summary>While true, the back key leaves the modal on top where it is: work of its own is under way that a close would cut short.</summary>
    public virtual bool holdsBackKey => false;

    /// <summary>
    /// Has the back key run <paramref name="close"/> while the modal of <paramref name="path"/> is on top: the key
    /// reaches every screen that listens, and only the top one acts on it.
    /// </summary>
    protected void OnBackWhenTop(string path, Action close) =>
        this.Subscribe(NeighbourTopics.BackButtonPushed, () =>
        {
            if (GameContext.GetModalStackPeek() == path) close();
        });

    /// <summary>Called first thing when the modal closes.</summary>
    public virtual void OnClose() { }

    public abstract IEnumerator OpenAnimation();

    public abstract IEnumerator CloseAnimation();

    /// <summary>Points the root canvas at the scene's main camera, then brings the modal in.</summary>
    public IEnumerator Opening()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.worldCamera = Camera.main;
        yield return OpenAnimation();
    }

    public IEnumerator Closing()
    {
        OnClose();
        yield return CloseAnimation();
    }
}
