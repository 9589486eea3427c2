using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>
/// The debug server chooser: one row per entry of the server table; the first accepted tap selects
/// that server and closes the chooser. Release builds do not carry it.
/// </summary>
public sealed class ApiServerSelectModal : FadeModalBase
{
    public const string ItemPath = "Panel/Scroll View/Viewport/Content/Item";
    public const float ButtonGuardSeconds = 0.5f;
    private const float RowGap = 12f;

    /// <summary>Seconds before the next tap counts.</summary>
    public float buttonTimer;

    protected override void Start()
    {
        buttonTimer = 0;
        var item = transform.Find(ItemPath);
        if (item is null)
        {
            Log.Error($"server chooser: no row template at '{ItemPath}'");
            return;
        }
        for (int i = 0; i < Config.URL.apiServers.Length; i++)
        {
            var row = Config.URL.apiServers[i];
            var copy = Instantiate(item.gameObject, item.parent!);
            copy.transform.SetAsLastSibling();
            copy.name = "Row" + i;
            if (copy.transform is RectTransform rt && item is RectTransform template)
                rt.anchoredPosition = template.anchoredPosition - new System.Numerics.Vector2(0, i * (template.sizeDelta.Y + RowGap));
            SetText(copy.transform, "Name", row.name);
            SetText(copy.transform, "Url", row.url);
            int index = i;
            copy.transform.Find("Button")?.GetComponent<Button>()?.onClick.AddListener(() => Click(index, row.name));
        }
        item.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    /// <summary>Selects row <paramref name="index"/>; the name is the row's own and is not needed.</summary>
    public void SelectServer(int index, string envName) => Config.URL.SelectApiServer(index);

    private void Click(int index, string envName)
    {
        if (buttonTimer > 0) return;
        buttonTimer = ButtonGuardSeconds;
        SelectServer(index, envName);
        this.Publish(Veko.Service.Topic.Modal.Request.Close);
    }

    private static void SetText(Transform row, string child, string text)
    {
        if (row.Find(child)?.GetComponent<Text>() is { } label) label.text = text;
    }
}
