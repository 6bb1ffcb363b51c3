namespace Toyworks.Game.UI;

/// <summary>The pet offer. Its panel arrives with the shop; until then opening it is only announced.</summary>
public static class PopupPetOffer
{
    sealed class Hook
    {
        public Action? onShow;
    }

    /// <summary>
    /// Called whenever the offer opens in the running world; the shop hooks its panel here, tests count. It belongs to
    /// the world, so a hook set by one game never hears another.
    /// </summary>
    public static Action? onShow
    {
        get => World.Current?.Local<Hook>().onShow;
        set => (World.Current ?? throw new InvalidOperationException("The pet offer belongs to a world; none runs on this thread.")).Local<Hook>().onShow = value;
    }

    public static void Show() => onShow?.Invoke();
}
