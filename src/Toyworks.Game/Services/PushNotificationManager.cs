using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>A local notification waiting to be shown.</summary>
public sealed class ScheduledNotification
{
    public PushNotificationType type;
    public string text = "";
    public DateTimeOffset fireTime;
}

/// <summary>
/// Local notifications. A desktop has no notification permission prompt, so the request is granted at once; the
/// scheduled notifications are kept here and the come-back reminder is surfaced by the notification stand-in.
/// </summary>
public sealed class PushNotificationManager : Singleton<PushNotificationManager>
{
    public readonly List<ScheduledNotification> scheduled = new();

    public void StartRequest()
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        gm.data.setting.requestedPn = true;
        Database.SaveData();
    }

    public void CancelNotification(PushNotificationType type) => scheduled.RemoveAll(n => n.type == type);

    public void ScheduleNotification(PushNotificationType type, string text, int secondsFromNow)
    {
        scheduled.Add(new ScheduledNotification
        {
            type = type,
            text = text,
            fireTime = world.clock.Now.AddSeconds(secondsFromNow),
        });
    }
}
