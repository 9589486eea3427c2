using System.Globalization;
using Engine;

namespace Veko.UI;

/// <summary>What both area list fillers share: refreshing the built cells that are named by a row's id.</summary>
internal static class AreaListCells
{
    /// <summary>Sets up again every child named by a whole number with the row of that id; other children and rows are left alone.</summary>
    public static void Refresh<T>(Transform content, IEnumerable<T> rows, Func<T, long> id, Action<Transform, T, int> setup)
    {
        var list = rows.ToList();
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            if (!long.TryParse(child.gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out long childId)) continue;
            var row = list.FirstOrDefault(r => id(r) == childId);
            if (row is not null) setup(child, row, i);
        }
    }

    /// <summary>The button's click runs only <paramref name="action"/>: a recycled cell forgets the row it showed before.</summary>
    public static void Bind(Engine.UI.Button? button, Action? action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        if (action is not null) button.onClick.AddListener(() => action());
    }
}
