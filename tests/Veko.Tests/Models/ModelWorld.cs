using System.Reflection;
using Engine;
using Master;
using Veko.Service.API.Model;
using Veko.Tests.Context;

namespace Veko.Tests.Models;

/// <summary>
/// The player-state cache as the models see it, for one test: a server clock the test moves, a cached
/// configuration and player record, master rows, and a recorder of client reports. Restores all on dispose.
/// </summary>
internal sealed class ModelWorld : IDisposable
{
    private readonly Func<long> previousClock = ServerClock.Now;
    private readonly Func<DateTime> previousDate = PlayerStateSource.ServerNowDate;
    private readonly Func<ServerConfig?> previousConfig = PlayerStateSource.ServerConfig;
    private readonly Func<User?> previousUser = PlayerStateSource.User;
    private readonly List<Action> restoreTables = [];

    public ModelWorld()
    {
        ServerClock.Now = () => Now;
        PlayerStateSource.ServerNowDate = () => Date;
        PlayerStateSource.ServerConfig = () => Config;
        PlayerStateSource.User = () => CachedUser;
        Log.MessageReceived += OnLog;
    }

    public const long Start = 1_800_000_000;

    public long Now { get; set; } = Start;

    public static readonly DateTime StartDate = new(2026, 12, 18, 12, 0, 0, DateTimeKind.Local);

    private double elapsed;

    public DateTime Date { get; set; } = StartDate;

    public ServerConfig? Config { get; set; }

    public User? CachedUser { get; set; }

    public ClientReportRecorder Reports { get; } = new();

    /// <summary>Warnings logged while the test runs.</summary>
    public List<string> Warnings { get; } = [];

    /// <summary>Moves both forms of the server clock.</summary>
    public void Advance(double seconds)
    {
        elapsed += seconds;
        Date = StartDate.AddSeconds(elapsed);
        Now = Start + (long)elapsed;
    }

    public static Dictionary<string, object?> Json(string text) => (Dictionary<string, object?>)Brennow.Conversion.Json.Decode(text)!;

    /// <summary>One JSON value as the codec decodes it.</summary>
    public static object? Value(string json) => ((List<object?>)Brennow.Conversion.Json.Decode("[" + json + "]")!)[0];

    /// <summary>A configuration with every key present (0, false, empty) except the given values.</summary>
    public static ServerConfig ConfigWith(params (string key, object value)[] values)
    {
        var config = new Dictionary<string, object?>();
        foreach (var property in typeof(ServerConfig).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            config[property.Name] = property.PropertyType == typeof(bool) ? false
                : property.PropertyType == typeof(string) ? "" : (object)0L;
        }
        foreach (var (key, value) in values)
            config[key] = value;
        return new ServerConfig(config);
    }

    /// <summary>Replaces a master table with these rows for the test's length.</summary>
    public void Load<TTable, TRow>(params TRow[] rows) where TTable : Holder<TRow>, new() where TRow : class
    {
        var previous = Holder<TRow>.List;
        restoreTables.Add(() => new TTable().Initialize(previous?.ToList() ?? []));
        new TTable().Initialize(rows.ToList());
    }

    /// <summary>The five material caps (inventory ids 5 to 9) and the ticket's recovery minutes (id 13).</summary>
    public void LoadInventory(long wood, long cloth, long stone, long gum, long iron, long ticketRecoverMinute = 0) =>
        Load<Inventory, InventoryEntity>(
            new() { id = 5, max_count = wood }, new() { id = 6, max_count = cloth }, new() { id = 7, max_count = stone },
            new() { id = 8, max_count = gum }, new() { id = 9, max_count = iron },
            new() { id = 13, max_count = 5, recover_minute = ticketRecoverMinute });

    private void OnLog(string message, string stack, LogType type)
    {
        if (type == LogType.Warning)
            Warnings.Add(message);
    }

    public void Dispose()
    {
        for (int i = restoreTables.Count - 1; i >= 0; i--)
            restoreTables[i]();
        Reports.Dispose();
        ServerClock.Now = previousClock;
        PlayerStateSource.ServerNowDate = previousDate;
        PlayerStateSource.ServerConfig = previousConfig;
        PlayerStateSource.User = previousUser;
        Log.MessageReceived -= OnLog;
    }
}
