using Engine;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>Shows its object only while a player identity is stored.</summary>
public sealed class ValidHasUserId : Behaviour
{
    public const string RefreshTopic = "ValidHasUserId.Notice.Refresh";

    protected override void Awake()
    {
        this.Subscribe(RefreshTopic, Refresh);
        if (!DataCache.HasUserId()) gameObject.SetActive(false);
    }

    private void Refresh() => gameObject.SetActive(DataCache.HasUserId());
}
