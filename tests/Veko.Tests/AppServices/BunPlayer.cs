using Engine.Hosting;
using Engine.Platform;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Models;

namespace Veko.Tests.AppServices;

/// <summary>
/// A headless run with a cached player whose buns were used at given times: blue works 15 minutes,
/// red 30. The device clock and the server clock stand still unless the test moves them.
/// </summary>
internal sealed class BunPlayer : IDisposable
{
    public const long BlueActiveMinutes = 15;
    public const long RedActiveMinutes = 30;
    public static readonly DateTime DeviceNow = new(2026, 12, 18, 12, 0, 0, DateTimeKind.Local);

    public readonly HeadlessHost Host = new();
    public readonly ModelWorld World;

    public BunPlayer()
    {
        DataCache.Initialize();
        World = new ModelWorld
        {
            Config = ModelWorld.ConfigWith(("tavoman_blue_active_minute", BlueActiveMinutes), ("tavoman_red_active_minute", RedActiveMinutes)),
        };
        LocalNotifications.Clock = () => DeviceNow;
        // Debug builds measure the reminder against these waits; set to the full effects, both builds agree.
        GameContext.localPushTavomanBlueMaxWaitTimeInSeconds = BlueActiveMinutes * 60;
        GameContext.localPushTavomanRedMaxWaitTimeInSeconds = RedActiveMinutes * 60;
    }

    /// <summary>Caches a player whose blue bun has <paramref name="blueLeft"/> seconds left and red <paramref name="redLeft"/> (null: never used).</summary>
    public void Player(long? blueLeft, long? redLeft, bool blueSwitch = true, bool redSwitch = true)
    {
        var json = new Dictionary<string, object?>();
        foreach (var key in UserTests.ReadingOrder)
            json[key] = key is "bgm" or "se" or "voice" || key.StartsWith("push", StringComparison.Ordinal) ? false : (object)0L;
        json["name"] = "p";
        json["playerid"] = 7L;
        json["push_local_tavoman_blue"] = blueSwitch;
        json["push_local_tavoman_red"] = redSwitch;
        if (blueLeft is { } b) json["last_tavoman_blue_used_this_area"] = World.Now - (BlueActiveMinutes * 60 - b);
        if (redLeft is { } r) json["last_tavoman_red_pkpk_used_this_area"] = World.Now - (RedActiveMinutes * 60 - r);
        var user = new User(json);
        World.CachedUser = user;
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["user"] = user }, null);
    }

    public void Dispose()
    {
        World.Dispose();
        Host.Dispose();
        GameContext.localPushTavomanBlueMaxWaitTimeInSeconds = 0;
        GameContext.localPushTavomanRedMaxWaitTimeInSeconds = 0;
        GameContext.debugNotificationText1 = GameContext.debugNotificationText2 = "---";
    }
}
