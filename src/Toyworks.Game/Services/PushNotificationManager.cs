using Toyworks.Game.Core;
using Toyworks.Game.Platform;

namespace Toyworks.Game.Services;

/// <summary>
/// Local notifications by type; the game uses one, the come-back reminder. The system's notifications outlive the
/// game, and a desktop can show them only while the game runs: a notification whose time came while the game was
/// closed is shown at the next start, before anything reschedules it, through the global hub's
/// <see cref="EventGlobalManager.OnNotificationDue"/> (for the notice popup) and a line in the log. A desktop asks
/// no permission, so the permission request is granted at once.
/// </summary>
public sealed class PushNotificationManager : Singleton<PushNotificationManager>
{
    public const string ChannelId = "GameNotification";
    public const string ChannelName = "Quenvar Channel";
    public const string ChannelDescription = "Generic notifications";
    public const int ChannelImportanceHigh = 4;
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    /// <summary>The system's local notifications; set by the start scene.</summary>
    public ILocalNotifications? notifications;

    readonly List<LocalNotification> _shownAtStart = new();

    /// <summary>The notifications that had come due while the game was closed, shown at this start.</summary>
    public IReadOnlyList<LocalNotification> shownAtStart => _shownAtStart;

    protected override void Awake()
    {
        base.Awake();
        // Taken before the game manager starts, because its start-up cancels and reschedules the reminder.
        if (notifications != null) _shownAtStart.AddRange(notifications.TakeDue(world.clock.Now));
    }

    protected override void Start()
    {
        // After every start-up step, so that whoever shows notices has subscribed.
        foreach (var notification in _shownAtStart)
        {
            string channel = notifications?.FindChannel(notification.channel)?.name ?? notification.channel;
            world.log.Info($"Notification ({channel}): {notification.text}");
            EventGlobalManager.Existing?.OnNotificationDue.Dispatch(notification.text);
        }
    }

    public void StartRequest()
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        gm.data.setting.requestedPn = true;
        Database.SaveData();
        RequestAuthorization();
    }

    /// <summary>A desktop grants notifications without asking.</summary>
    public void RequestAuthorization() => RequestNotificationChannelForAndroid();

    public void RequestNotificationChannelForAndroid()
    {
        notifications?.RegisterChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription, ChannelImportanceHigh));
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        gm.data.setting.enablePn = true;
        Database.SaveData();
        gm.SetupRemindOfflinePushNotification();
    }

    public void ScheduleNotification(PushNotificationType type, string message, int seconds)
    {
        var gm = GameManager.Existing;
        if (gm?.data == null || !gm.data.setting.enablePn) return;
        world.log.Info("PSN >Set Notification: " + type + " - After " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " secs");
        if (notifications == null) return;
        int id = notifications.Schedule(new LocalNotification
        {
            channel = ChannelId,
            title = "",
            text = message,
            smallIcon = SmallIcon,
            largeIcon = LargeIcon,
            fireTime = world.clock.Now.AddSeconds(seconds),
        });
        var ids = gm.data.setting.androidPnIndexes;
        if (!ids.ContainsKey(type))
        {
            ids[type] = id;
            Database.SaveData();
        }
    }

    public void CancelNotification(PushNotificationType type)
    {
        var ids = GameManager.Existing?.data?.setting.androidPnIndexes;
        if (ids == null || !ids.TryGetValue(type, out int id)) return;
        notifications?.Cancel(id);
        ids.Remove(type);
    }
}
