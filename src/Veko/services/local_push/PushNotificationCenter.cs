using Engine.Platform;
using Veko;

namespace Veko.Service;

/// <summary>The reminders this run has scheduled, one group per key, over the local-notification plug-in.</summary>
public sealed class PushNotificationCenter
{
    public const string KEY_NAME_TAVOMAN_BLUE = "tavoman_blue";
    public const string KEY_NAME_TAVOMAN_RED = "tavoman_red";

    public List<LocalNotificationGroup> reservedLocalNotifications = new();

    /// <summary>1 + the largest id recorded; 1 when none is.</summary>
    public int NextId
    {
        get
        {
            int max = 0;
            foreach (var g in reservedLocalNotifications)
                foreach (var i in g.informations)
                    max = Math.Max(max, i.id);
            return max + 1;
        }
    }

    /// <summary>Replaces the reminder of <paramref name="key"/>; the count and interval are not used (one reminder each time).</summary>
    public void Registrate(string key, string title, string body, DateTime sendAt, int repeatCount = 1, TimeSpan repeatInterval = default)
    {
        Cancel(key);
        var registrator = new LocalNotificationRegistrator(key, title, body, sendAt);
        reservedLocalNotifications.Add(registrator.Registrate(NextId, null));
    }

    public void Cancel(string key)
    {
        if (!reservedLocalNotifications.Any(g => g.key == key)) return;
        foreach (var g in reservedLocalNotifications.Where(g => g.key == key))
            foreach (var i in g.informations)
                LocalNotifications.Cancel(i.id);
        reservedLocalNotifications.RemoveAll(g => g.key == key);
        if (key == KEY_NAME_TAVOMAN_BLUE) GameContext.debugNotificationText1 = "---";
        else if (key == KEY_NAME_TAVOMAN_RED) GameContext.debugNotificationText2 = "---";
    }

    public void CancelAll()
    {
        LocalNotifications.CancelAll();
        reservedLocalNotifications.Clear();
    }

    public void ClearAll() => LocalNotifications.ClearDelivered();
}
