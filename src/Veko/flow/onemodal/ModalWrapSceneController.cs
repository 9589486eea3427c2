using System.Collections;
using Engine;
using Tellun;
using Veko.Service;
using ModalTopic = Veko.Service.Topic.Modal;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>
/// The controller of a scene whose whole content is one modal: opens <see cref="MainModal"/> at
/// the first frame and, when that modal begins to close, goes back to <see cref="BackScene"/> with
/// an empty modal stack. Modals opened above it close without effect here.
/// </summary>
public abstract class ModalWrapSceneController : Behaviour
{
    public abstract string MainModal { get; }

    public abstract Scene BackScene { get; }

    /// <summary>Runs once the main modal has opened.</summary>
    public virtual IEnumerator OnStart()
    {
        yield break;
    }

    /// <summary>Runs when the main modal closes, before the change to <see cref="BackScene"/>.</summary>
    public virtual IEnumerator OnClose()
    {
        yield break;
    }

    /// <summary>The controller of the one-modal scene now running, or none.</summary>
    public static ModalWrapSceneController? Current { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        bool opened = false;
        this.Subscribe<string>(ModalTopic.Notice.Open, _ => opened = true).Once();
        this.Publish(ModalTopic.Request.Open, MainModal, (object?)null);
        while (!opened) yield return null;
        yield return OnStart();
        this.SubscribeAndStartRoutine<string>(ModalTopic.Notice.Close, Closing);
    }

    private IEnumerator Closing(string path)
    {
        if (path != MainModal) yield break;
        yield return OnClose();
        ModalService.ShutDown();
        ModalService.StartUp();
        this.Publish("Scene.Request.Change", BackScene);
    }
}
