/*
 * Keys the saved ids through which a scheduled notification is later cancelled.
 */
namespace Toyworks.Game.Services;

public enum PushNotificationType
{
    None = 0,
    RemindComeback = 1,
    Total = 2,
}
