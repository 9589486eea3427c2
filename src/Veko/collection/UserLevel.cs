/*
 * Redraws level, bar and text together from the cached record, at start and whenever RequestUpdate
 * is published. Without a record it draws level 1 with no experience. Progress turns the total
 * experience into the share gathered within the level.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>The player's level and the experience bar within it.</summary>
public sealed class UserLevel : Behaviour
{
    public const string RequestUpdate = "UserLevel.Request.Update";

    public Text? levelText;
    public bool drawLvText;
    public BarImage? expImg;
    public Text? expText;

    protected override void Start()
    {
        this.Subscribe(RequestUpdate, UpdateAll);
        UpdateAll();
    }

    public void UpdateAll()
    {
        long level = DataCache.User?.level ?? 1;
        long exp = DataCache.User?.exp ?? 0;
        string plain = level.ToString(CultureInfo.InvariantCulture);
        if (levelText) levelText!.text = drawLvText ? "Lv." + plain : plain;
        var (into, need) = Progress(level, exp);
        // A need of 0 marks the top level: the bar is drawn full, which also avoids dividing by
        // zero, and the text reads "max".
        if (expImg) expImg!.Set(need != 0 ? (float)into / need : 1f);
        if (expText) expText!.text = need != 0
            ? into.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture)
            : "max";
    }

    /// <summary>Experience gathered within the level and the amount the next level needs (0 at the top).</summary>
    public static (long Into, long Need) Progress(long level, long exp)
    {
        // The table holds the cost of reaching each level from the one before. With costs 100, 200
        // and 300 for levels 2 to 4, level 3 at 350 experience gives (50, 300).
        long need = PlayerLevelup.GetNeedExp(level + 1);
        long spent = 0;
        for (long k = 2; k <= level; k++) spent += PlayerLevelup.GetNeedExp(k);
        return (exp - spent, need);
    }
}
