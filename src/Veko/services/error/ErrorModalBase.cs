using Engine;
using Veko.UI;

namespace Veko.Service;

/// <summary>
/// Base of every error modal: remembers the error topic that opened it and keeps its screen across
/// scene loads, so it stays up while its button changes the scene.
/// </summary>
public abstract class ErrorModalBase : ScalingModalBase
{
    private string openedBy = "";

    /// <summary>The error topic that opened the modal.</summary>
    public virtual string topic => openedBy;

    /// <summary>Called by the error-modal service once, before the modal opens.</summary>
    public virtual void SetupWithTopic(string topic, object? data)
    {
        DontDestroyOnLoad(gameObject);
        openedBy = topic ?? "";
        Setup(data);
    }
}
