using Engine;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>The challenge list's tab bar: the attraction tab shows only while attractions are published.</summary>
public sealed class ChallengeTabs : Behaviour
{
    public GameObject? buttonTabLimited;
    public GameObject? buttonTabAttraction;
    public GameObject? buttonTabDiscovery;
    public GameObject? buttonTabHabbitory;
    public GameObject? buttonTabFriend;
    public GameObject? objectTabBorder;

    public static bool isAttraction => DataCache.ServerConfig?.attraction_publish ?? false;

    protected override void Awake()
    {
        buttonTabAttraction?.SetActive(isAttraction);
        objectTabBorder?.SetActive(!isAttraction);
    }
}
