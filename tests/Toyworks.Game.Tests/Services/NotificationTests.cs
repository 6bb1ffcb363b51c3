/*
 * Tests the comeback reminder across several starts of the game that share one data folder. Each
 * start shows a stored reminder that has come due, then replaces what is left with a new one timed
 * from that start. The tests set the clock before starting, and read the schedule through the
 * static PushNotificationManager.Instance, so they look at the latest run.
 */
using Toyworks.Engine.Storage;
using Toyworks.Game.Core;
using Toyworks.Game.Platform;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    const string ReminderText = "You have received a surprise gift. Claim it now!";
    /// <summary>
    /// 720 * 60 + 1800 = 45000 seconds, or twelve and a half hours.
    /// </summary>
    const int ReminderSeconds = 720 * 60 + 1800;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "toyworks-notify-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end before anything has created the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>A run of the game in the shared data folder, its clock at <paramref name="at"/>, up to before its first frame.</summary>
    GameWorld Run(DateTimeOffset at, List<string>? noticed = null)
    {
        // The clock is set before the start, because loading compares it with the stored fire
        // times.
        var game = GameWorld.Start(_dir, beforeStart: g => g.clock.Now = at);
        // Attached before loading, since a due reminder is announced while the game loads and
        // would otherwise be missed.
        if (noticed != null) game.Evm.OnNotificationDue.AddListener(noticed.Add);
        game.RunUntilLoaded();
        return game;
    }

    static IReadOnlyList<LocalNotification> Scheduled => PushNotificationManager.Instance!.notifications!.scheduled;

    [Fact]
    public void The_first_start_grants_the_request_and_schedules_the_reminder_once_on_the_game_channel()
    {
        using var game = Run(GameWorld.StartTime);
        var setting = game.Gm.data.setting;
        Assert.True(setting.requestedPn);
        Assert.True(setting.enablePn);

        var reminder = Assert.Single(Scheduled);
        // The settings keep the id under the notification's type, so a later start can find the
        // reminder it has to replace.
        Assert.Equal(reminder.id, setting.androidPnIndexes[PushNotificationType.RemindComeback]);
        Assert.Equal(ReminderText, reminder.text);
        Assert.Equal(GameWorld.StartTime.AddSeconds(ReminderSeconds), reminder.fireTime);
        Assert.Equal((PushNotificationManager.ChannelId, "", "icon_0", "icon_1"), (reminder.channel, reminder.title, reminder.smallIcon, reminder.largeIcon));
        Assert.Equal(new NotificationChannel("GameNotification", "Quenvar Channel", "Generic notifications", 4),
            PushNotificationManager.Instance!.notifications!.FindChannel("GameNotification"));
        // A second scheduling during the same start would leave another such line.
        Assert.Single(game.log.lines, l => l.message == $"PSN >Set Notification: RemindComeback - After {ReminderSeconds} secs");
        Assert.Empty(PushNotificationManager.Instance.shownAtStart);
    }

    [Fact]
    public void A_reminder_due_by_the_next_start_is_shown_once_there_and_a_new_one_replaces_it()
    {
        // This run exists only to leave a stored reminder behind; disposing it ends the run before
        // the next one opens the folder.
        using (Run(GameWorld.StartTime)) { }
        var later = GameWorld.StartTime.AddSeconds(ReminderSeconds + 60);
        var noticed = new List<string>();
        using (var second = Run(later, noticed))
        {
            Assert.Equal([ReminderText], noticed);
            Assert.True(second.log.Contains("Notification (Quenvar Channel): " + ReminderText));
            var next = Assert.Single(Scheduled);
            Assert.Equal(later.AddSeconds(ReminderSeconds), next.fireTime);
            // Two more seconds of play must not announce the reminder again.
            second.RunFor(2);
            Assert.Single(noticed);
        }

        // Shown is gone: a third start soon after shows nothing.
        noticed.Clear();
        // Five minutes later the replacement is still more than twelve hours away, so anything
        // noticed here would be the old reminder.
        using var third = Run(later.AddMinutes(5), noticed);
        Assert.Empty(noticed);
        Assert.Single(Scheduled);
    }

    [Fact]
    public void A_reminder_not_yet_due_is_not_shown_and_is_moved_on_from_the_new_start()
    {
        using (Run(GameWorld.StartTime)) { }
        // One second before the fire time, the closest whole second at which it is not yet due.
        var soon = GameWorld.StartTime.AddSeconds(ReminderSeconds - 1);
        var noticed = new List<string>();
        using var second = Run(soon, noticed);

        Assert.Empty(noticed);
        Assert.Empty(PushNotificationManager.Instance!.shownAtStart);
        // A single entry shows that the earlier reminder was cancelled and not merely joined by a
        // new one.
        var reminder = Assert.Single(Scheduled);
        Assert.Equal(soon.AddSeconds(ReminderSeconds), reminder.fireTime);
        Assert.Equal(reminder.id, second.Gm.data.setting.androidPnIndexes[PushNotificationType.RemindComeback]);
    }

    [Fact]
    public void Scheduling_again_without_cancelling_keeps_the_first_id_and_nothing_is_scheduled_while_disabled()
    {
        using var game = Run(GameWorld.StartTime);
        var manager = PushNotificationManager.Instance!;
        var ids = game.Gm.data.setting.androidPnIndexes;
        int first = ids[PushNotificationType.RemindComeback];

        manager.ScheduleNotification(PushNotificationType.RemindComeback, "again", 10);
        // The second notification is scheduled, but the stored id still belongs to the first, so
        // only that one can be found by its type.
        Assert.Equal(first, ids[PushNotificationType.RemindComeback]);
        Assert.Equal(2, Scheduled.Count);

        game.Gm.data.setting.enablePn = false;
        manager.ScheduleNotification(PushNotificationType.RemindComeback, "while disabled", 10);
        // The count stays at two: with notifications disabled the call adds nothing and leaves the
        // existing ones in place.
        Assert.Equal(2, Scheduled.Count);
    }

    [Fact]
    public void A_stored_schedule_that_cannot_be_read_is_reported_and_the_game_starts_with_a_fresh_reminder()
    {
        Directory.CreateDirectory(_dir);
        var store = PreferenceStore.Open(_dir, new EngineLog(new MemoryLogSink()));
        // Valid JSON of the wrong shape: numbers stand where notifications are expected.
        store.SetJson(LocalNotificationCenter.StoreKey, "[1, 2]");
        // Saved to the folder before the game starts, so that the game reads it from there.
        store.Save();

        using var game = Run(GameWorld.StartTime);
        Assert.True(game.log.Contains($"The scheduled notifications under \"{LocalNotificationCenter.StoreKey}\""));
        // The unreadable entries are given up, and only the new reminder remains.
        Assert.Single(Scheduled);
    }
}
