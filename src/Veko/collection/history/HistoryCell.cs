using Engine;
using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>A history row's cell: its date and comment, then what the kind adds.</summary>
public abstract class HistoryCell : Behaviour
{
    public Text? createdAt;
    public Text? comment;

    public void Setup(IDictionary<string, object?> fields)
    {
        var row = new UserInventoryHistory(fields);
        if (createdAt) createdAt!.text = HistoryText.Created(row);
        if (comment) comment!.text = row.comment;
        Fill(row);
    }

    protected abstract void Fill(UserInventoryHistory row);
}
