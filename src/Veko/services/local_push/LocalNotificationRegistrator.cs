using Engine;
using Engine.Platform;

namespace Veko.Service;

/// <summary>One registration of a reminder with the operating system.</summary>
public sealed class LocalNotificationRegistrator
{
    public const string SmallIcon = "local_push_icon_ro03";
    public const string LargeIcon = "icon_512";

    public string key;
    public string title;
    public string body;
    public DateTime date;
    public int repeatCount = 1;
    public TimeSpan repeatInterval = TimeSpan.Zero;

    public LocalNotificationRegistrator(string key, string title, string body, DateTime date)
    {
        this.key = key;
        this.title = title;
        this.body = body;
        this.date = date;
    }

    /// <summary>Schedules the reminders not yet in <paramref name="reserved"/> and not in the past; returns the group.</summary>
    public LocalNotificationGroup Registrate(int nextId, LocalNotificationGroup? reserved)
    {
        var group = reserved ?? new LocalNotificationGroup(key);
        for (int i = 0; i < repeatCount; i++)
        {
            DateTime at = date + repeatInterval * i;
            DateTime now = LocalNotifications.Now;
            // A fire time that is not ahead of now (no effect left) would only fire at once.
            if (group.Has(at) || at <= now)
            {
                OutputLog(key + " ローカルPUSHの登録をスキップしました: " + at);
                continue;
            }
            int id = nextId + i;
            LocalNotifications.Schedule(id, title, body, at - now, SmallIcon, LargeIcon);
            group.informations.Add(new LocalNotificationGroup.Information(id, at));
            OutputLog(key + " ローカルPUSHを登録しました: " + at);
        }
        return group;
    }

    private static void OutputLog(string message)
    {
#if VEKO_DEBUG
        Log.Info(message);
#endif
    }
}
