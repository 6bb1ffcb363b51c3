namespace Toyworks.Game.Platform;

/// <summary>A channel notifications are posted on; importance 4 is "high".</summary>
public readonly record struct NotificationChannel(string id, string name, string description, int importance);

/// <summary>A notification handed to the system, to be shown at <see cref="fireTime"/>.</summary>
public sealed record LocalNotification
{
    public int id;
    public string channel = "";
    public string title = "";
    public string text = "";
    public string smallIcon = "";
    public string largeIcon = "";
    public DateTimeOffset fireTime;
}

/// <summary>
/// The system's local notifications. They outlive the game: what is scheduled in one run is still scheduled in the
/// next, until it is shown or cancelled.
/// </summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>The channel registered under <paramref name="id"/>, if any.</summary>
    NotificationChannel? FindChannel(string id);

    /// <summary>Schedules a notification and returns the id the system gave it (the id set on it is ignored).</summary>
    int Schedule(LocalNotification notification);

    /// <summary>Cancels a scheduled notification; an unknown id (already shown, never given) is ignored.</summary>
    void Cancel(int id);

    /// <summary>The notifications whose time has come by <paramref name="now"/>, oldest first: they are shown and leave the schedule.</summary>
    List<LocalNotification> TakeDue(DateTimeOffset now);

    IReadOnlyList<LocalNotification> scheduled { get; }
}
