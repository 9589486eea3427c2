using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// A tab's list of the challenge list until its own cells exist: one row per challenge showing its
/// title, stacked under "Viewport/Contents" from the template row "Row".
/// </summary>
public sealed class ChallengeTitleList : Behaviour
{
    public RectTransform? contents;
    public GameObject? rowTemplate;
    public float rowHeight = 110f;

    public readonly List<GameObject> rows = [];

    public void SetupDataList(IReadOnlyList<ChallengeListViewOrder> orders)
    {
        if (!contents || !rowTemplate) return;
        rowTemplate!.SetActive(false);
        foreach (var row in rows) Destroy(row);
        rows.Clear();
        for (int i = 0; i < orders.Count; i++)
        {
            var row = Instantiate(rowTemplate, contents);
            row.name = "Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var rt = (RectTransform)row.transform;
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, rt.anchoredPosition.Y - i * rowHeight);
            if (row.transform.Find("Text")?.GetComponent<Text>() is { } title) title.text = orders[i].text;
            row.transform.Find("New")?.gameObject.SetActive(orders[i].newable);
            row.transform.Find("Done")?.gameObject.SetActive(orders[i].complete);
            row.SetActive(true);
            rows.Add(row);
        }
        contents!.sizeDelta = contents.sizeDelta with { Y = orders.Count * rowHeight + 16 };
    }
}
