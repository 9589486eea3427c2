using System.Globalization;
using Master;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>
/// The player's record as the server keeps it, and the questions the screens ask of it: experience,
/// material checks, bun and ticket timers against the server clock, and the capped balance texts.
/// A missing key is reported to the server and keeps its default; a value of another kind fails.
/// </summary>
public sealed class User
{
    public const string ReportTitle = "User : KeyNotFoundException";
    public const string DisplayFormat = "{0:#,0}";
    public const long coinDisplayMax = 999999999;
    public const long pkpkDisplayMax = 999999999;

    private const string Name = nameof(User);
    private const int MaterialCount = 5;

    private long coinValue;
    private long pkpkValue;
    private long pkpkFreeValue;
    private long pkpkPaidValue;

    public User(IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        playerid = Int64(param, "playerid");
        if (param.TryGetValue("name", out var nameValue))
            name = nameValue as string ?? "";
        else
            KeyNotFoundError("name");
        level = Int64(param, "level");
        exp = Int64(param, "exp");
        last_accessed_area_id = Int64(param, "last_accessed_area_id");
        attraction_ticket = Int64(param, "attraction_ticket");
        attraction_ticket_recover_started = Int64(param, "attraction_ticket_recover_started");
        last_attraction_ticket_ad_used = Int64(param, "last_attraction_ticket_ad_used");
        attraction_play_count = Int64(param, "attraction_play_count");
        attraction_coin = Int64(param, "attraction_coin");
        attraction_hiscore = Int64(param, "attraction_hiscore");
        coin = Int64(param, "coin");
        pkpk = Int64(param, "pkpk");
        pkpk_free = Int64(param, "pkpk_free");
        pkpk_paid = Int64(param, "pkpk_paid");
        materials = new long[MaterialCount];
        materials[0] = Int64(param, "wood");
        materials[1] = Int64(param, "cloth");
        materials[2] = Int64(param, "stone");
        materials[3] = Int64(param, "gum");
        materials[4] = Int64(param, "iron");
        bgm = Boolean(param, "bgm");
        se = Boolean(param, "se");
        voice = Boolean(param, "voice");
        // The older key comes first; the current one, when present, wins.
        push_remote_all_user = Boolean(param, "push");
        if (param.ContainsKey("push_remote_all_user"))
            push_remote_all_user = Boolean(param, "push_remote_all_user");
        else
            KeyNotFoundError("push_remote_all_user");
        push_local_tavoman_blue = Boolean(param, "push_local_tavoman_blue");
        push_local_tavoman_red = Boolean(param, "push_local_tavoman_red");
        last_tavoman_blue_used = Int64(param, "last_tavoman_blue_used");
        last_tavoman_red_used = Int64(param, "last_tavoman_red_used");
        last_tavoman_red_pkpk_used = Int64(param, "last_tavoman_red_pkpk_used");
        last_tavoman_red_ad_used = Int64(param, "last_tavoman_red_ad_used");
        last_tavoman_blue_used_this_area = Int64(param, "last_tavoman_blue_used_this_area");
        last_tavoman_red_ad_used_this_area = Int64(param, "last_tavoman_red_ad_used_this_area");
        last_tavoman_red_pkpk_used_this_area = Int64(param, "last_tavoman_red_pkpk_used_this_area");
        device_change_pw = Int64(param, "device_change_pw");
        device_change_started = Int64(param, "device_change_started");
    }

    public long playerid { get; }
    public string name { get; } = "";
    public long level { get; }

    /// <summary>Experience gathered since level 1.</summary>
    public long exp { get; }

    public long last_accessed_area_id { get; }
    public long attraction_ticket { get; }

    /// <summary>Time from which the next ticket recovery counts.</summary>
    public long attraction_ticket_recover_started { get; }

    public long last_attraction_ticket_ad_used { get; }
    public long attraction_coin { get; }
    public long attraction_play_count { get; }
    public long attraction_hiscore { get; }

    public long coin
    {
        get => coinValue;
        set { coinValue = value; coin_display = Math.Min(value, coinDisplayMax); }
    }

    /// <summary>Premium currency held, free and paid together.</summary>
    public long pkpk
    {
        get => pkpkValue;
        set { pkpkValue = value; pkpk_display = Math.Min(value, pkpkDisplayMax); }
    }

    public long pkpk_free
    {
        get => pkpkFreeValue;
        set { pkpkFreeValue = value; pkpk_free_display = Math.Min(value, pkpkDisplayMax); }
    }

    public long pkpk_paid
    {
        get => pkpkPaidValue;
        set { pkpkPaidValue = value; pkpk_paid_display = Math.Min(value, pkpkDisplayMax); }
    }

    /// <summary>Always five amounts: wood, cloth, stone, gum, iron (inventory ids 5 to 9).</summary>
    public long[] materials { get; }

    public bool bgm { get; }
    public bool se { get; }
    public bool voice { get; }

    // The notification settings screen flips these in the cached record before saving them.
    public bool push_remote_all_user { get; set; }
    public bool push_local_tavoman_blue { get; set; }
    public bool push_local_tavoman_red { get; set; }

    public long last_tavoman_blue_used { get; }
    public long last_tavoman_red_used { get; }
    public long last_tavoman_red_pkpk_used { get; }
    public long last_tavoman_red_ad_used { get; }
    public long last_tavoman_blue_used_this_area { get; }
    public long last_tavoman_red_ad_used_this_area { get; }
    public long last_tavoman_red_pkpk_used_this_area { get; }

    /// <summary>The take-over password: a credential, never logged or written out by this record.</summary>
    public long device_change_pw { get; }

    /// <summary>When that password was issued.</summary>
    public long device_change_started { get; }

    public long coin_display { get; private set; }
    public long pkpk_display { get; private set; }
    public long pkpk_free_display { get; private set; }
    public long pkpk_paid_display { get; private set; }

    /// <summary>Experience beyond what reaching the current level took.</summary>
    public long expInCurrentLevel
    {
        get
        {
            int reached = 0;
            for (long n = 2; n <= level; n++)
                reached += PlayerLevelup.GetNeedExp(n);
            return exp - reached;
        }
    }

    /// <summary>Experience the climb to the next level takes.</summary>
    public long needExp => PlayerLevelup.GetNeedExp(level + 1);

    /// <summary>Every material held covers its need.</summary>
    public bool CheckMaterialSuffice(IReadOnlyList<int> needMaterials)
    {
        RequireFive(needMaterials, nameof(needMaterials));
        for (int i = 0; i < MaterialCount; i++)
        {
            if (materials[i] < needMaterials[i])
                return false;
        }
        return true;
    }

    /// <summary>Some material would pass its own cap after the gains.</summary>
    public bool CheckMaterialOverflow(IReadOnlyList<int> getMaterials)
    {
        RequireFive(getMaterials, nameof(getMaterials));
        for (int i = 0; i < MaterialCount; i++)
        {
            if (materials[i] + getMaterials[i] > MaterialCap(i))
                return true;
        }
        return false;
    }

    /// <summary>The cached player record holds at least that many attraction coins.</summary>
    public bool CheckAttractionCoinSuffice(int needAttractionCoin) =>
        (PlayerStateSource.User() ?? this).attraction_coin >= needAttractionCoin;

    public bool CanUseTavomanBlue() => Now - last_tavoman_blue_used_this_area > Seconds(Config.tavoman_blue_sleep_minute);

    public float GetRestSecNextTavomanBlue() =>
        Remaining(last_tavoman_blue_used_this_area + Seconds(Config.tavoman_blue_sleep_minute));

    public bool CheckTavomanBlueEffectTime() => Now < last_tavoman_blue_used_this_area + Seconds(Config.tavoman_blue_active_minute);

    public float GetTavomanBlueEffectTimeSecond() =>
        Remaining(last_tavoman_blue_used_this_area + Seconds(Config.tavoman_blue_active_minute));

    public float GetTavomanBlueEffectTimePercentage() =>
        Percentage(GetTavomanBlueEffectTimeSecond(), Config.tavoman_blue_active_minute);

    /// <summary>The gauge picture of the blue bun: 0 up to 33 %, 1 up to 66 %, else 2.</summary>
    public int GetTavomanBlueImageID()
    {
        float percentage = GetTavomanBlueEffectTimePercentage();
        return percentage <= 33 ? 0 : percentage <= 66 ? 1 : 2;
    }

    public bool CanUseTavomanRedPkpk()
    {
        long sleep = Config.tavoman_red_sleep_minute;
        return sleep == 0 || Now - last_tavoman_red_pkpk_used_this_area > Seconds(sleep);
    }

    /// <summary>Counts from the last video-earned red bun anywhere, not only in this area.</summary>
    public bool CanUseTavomanRedMovie() => Now - last_tavoman_red_ad_used > Seconds(Config.tavoman_red_ad_sleep_minute);

    public float GetRestSecTavomanRedMovie() => Remaining(last_tavoman_red_ad_used + Seconds(Config.tavoman_red_ad_sleep_minute));

    public bool CheckTavomanRedEffectTime()
    {
        long active = Seconds(Config.tavoman_red_active_minute);
        long now = Now;
        return now < last_tavoman_red_ad_used_this_area + active || now < last_tavoman_red_pkpk_used_this_area + active;
    }

    public float GetTavomanRedEffectTimeSecond() =>
        Remaining(Math.Max(last_tavoman_red_ad_used_this_area, last_tavoman_red_pkpk_used_this_area) + Seconds(Config.tavoman_red_active_minute));

    public float GetTavomanRedEffectTimePercentage() =>
        Percentage(GetTavomanRedEffectTimeSecond(), Config.tavoman_red_active_minute);

    public float GetRestSecNextAttractionTicketRecover()
    {
        var ticket = Inventory.GetById((long)InventoryID.AttractionTicket)
            ?? throw new KeyNotFoundException($"no inventory row {(int)InventoryID.AttractionTicket}");
        return Remaining(attraction_ticket_recover_started + Seconds(ticket.recover_minute));
    }

    public float GetRestAttractionAd() => Remaining(last_attraction_ticket_ad_used + Seconds(Config.attraction_ticket_ad_sleep_minute));

    public string CoinDisplay() => Format(coin_display);

    public string CoinDisplay(long val) => Format(Math.Min(val, coinDisplayMax));

    public string PkPkDisplay() => Format(pkpk_display);

    public string PkPkDisplay(long val) => Format(Math.Min(val, pkpkDisplayMax));

    public string PkPkFreeDisplay() => Format(pkpk_free_display);

    public string PkPkPaidDisplay() => Format(pkpk_paid_display);

    /// <summary>An amount of one material, capped at that material's own cap.</summary>
    public string MaterialDisplay(long val, InventoryID material) => Format(Math.Min(val, GameContext.GetMaterialMaxCount(material)));

    /// <summary>The held amount of material 0 (wood) to 4 (iron); "0" for any other index.</summary>
    public string MaterialByConstIndexDisplay(int constIndex) =>
        constIndex is < 0 or >= MaterialCount ? "0" : MaterialDisplay(materials[constIndex], MaterialId(constIndex));

    /// <summary>Reports one missing key, naming the player of the record this one replaces.</summary>
    public static void KeyNotFoundError(string keyString) =>
        GameContext.SendClientReport(PlayerStateSource.User()?.playerid ?? 0, ReportTitle, "次のキーが含まれていません：" + keyString);

    // The take-over password stays out of every text this record gives.
    public override string ToString() =>
        $"User(playerid={playerid}, name={name}, level={level}, coin={coin}, pkpk={pkpk}, device_change_pw=****)";

    private static long Now => PlayerStateSource.ServerNowTime;

    private static ServerConfig Config =>
        PlayerStateSource.ServerConfig() ?? throw new InvalidOperationException("the bun and ticket timers need the cached server configuration");

    private static long Seconds(long minutes) => minutes * 60;

    private static float Remaining(long until) => Math.Max(0, until - Now);

    // A configuration without the bun's active minutes has no effect to measure: 0 rather than a division by zero.
    private static float Percentage(float remainingSeconds, long activeMinutes)
    {
        long active = Seconds(activeMinutes);
        return active == 0 ? 0 : Math.Min(100f, remainingSeconds * 100f / active);
    }

    private static InventoryID MaterialId(int index) => InventoryID.Wood + index;

    private static int MaterialCap(int index) => GameContext.GetMaterialMaxCount(MaterialId(index));

    private static string Format(long value) => string.Format(CultureInfo.InvariantCulture, DisplayFormat, value);

    private static void RequireFive(IReadOnlyList<int> amounts, string name)
    {
        ArgumentNullException.ThrowIfNull(amounts, name);
        if (amounts.Count != MaterialCount)
            throw new ArgumentException($"five material amounts expected, got {amounts.Count}", name);
    }

    private static long Int64(IDictionary<string, object?> param, string key)
    {
        if (param.TryGetValue(key, out var value))
            return AsLong(value, key, Name);
        KeyNotFoundError(key);
        return 0;
    }

    private static bool Boolean(IDictionary<string, object?> param, string key)
    {
        if (param.TryGetValue(key, out var value))
            return AsBool(value, key, Name);
        KeyNotFoundError(key);
        return false;
    }
}
