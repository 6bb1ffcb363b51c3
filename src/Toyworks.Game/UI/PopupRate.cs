namespace Toyworks.Game.UI;

/// <summary>
/// The store-rating popup, as far as it exists yet: asking for it is recorded (per running world) and shows nothing.
/// </summary>
public static class PopupRate
{
    static World? s_world;
    static int s_shownCount;

    /// <summary>How often the popup was asked for in the running world.</summary>
    public static int ShownCount => s_world == World.Current ? s_shownCount : 0;

    public static void Show()
    {
        var current = World.Current;
        if (s_world != current)
        {
            s_world = current;
            s_shownCount = 0;
        }
        s_shownCount++;
    }
}
