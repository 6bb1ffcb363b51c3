namespace Toyworks.Game.UI;

/// <summary>
/// The store-rating popup, as far as it exists yet: asking for it is recorded (per running world) and shows nothing.
/// </summary>
public static class PopupRate
{
    sealed class Record
    {
        public int shownCount;
    }

    /// <summary>How often the popup was asked for in the running world.</summary>
    public static int ShownCount => World.Current?.Local<Record>().shownCount ?? 0;

    public static void Show() =>
        (World.Current ?? throw new InvalidOperationException("The rating popup belongs to a world; none runs on this thread.")).Local<Record>().shownCount++;
}
