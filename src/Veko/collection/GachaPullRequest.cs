using System.Collections;
using Engine;
using Tellun;

namespace Veko.UI;

/// <summary>
/// How both printer modals hand a pull to the printer screen: close themselves, wait until the close
/// is reported, then mark the pull as running and ask for it.
/// </summary>
public static class GachaPullRequest
{
    private const int PullSound = 5;

    public static IEnumerator CloseThenPull(Behaviour modal)
    {
        modal.Publish(Service.Topic.Audio.Request.SE.PlayName, PullSound);
        var closed = modal.WaitForMessage(Service.Topic.Modal.Notice.Closed, 0);
        modal.Publish(Service.Topic.Modal.Request.Close);
        yield return closed;
        GameContext.gachaInProgress = true;
        Publisher.Publish("Gacha.Request.Execute");
    }
}
