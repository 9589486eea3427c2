using Engine;
using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The toys one friend came to, most often first, with rank and count; an empty history lists nothing and counts 0.</summary>
public sealed class FriendsToyHistoryModal : FadeModalBase
{
    public GameObject? scrollView;
    public FriendsToyHistoryInitializer? initializer;
    public List<UserFriendToy> list = new();

    public FriendsToyHistoryModal() => fadeModalPlayTime = 0.125f;

    protected override void Awake() => scrollView?.SetActive(false);

    public override void Setup(object? data) => list = data as List<UserFriendToy> ?? new();

    protected override void Start() => StartRoutine(Show());

    private System.Collections.IEnumerator Show()
    {
        if (transform.Find("Panel/Count")?.GetComponent<Text>() is { } count)
            count.text = (count.text ?? "").Replace("XXX", list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        initializer?.SetupDataList(list);
        yield return null;
        scrollView?.SetActive(true);
    }
}
