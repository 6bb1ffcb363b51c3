namespace Toyworks.Game.UI;

/// <summary>The pet offer. Its panel arrives with the shop; until then opening it is only announced.</summary>
public static class PopupPetOffer
{
    /// <summary>Called whenever the offer opens; the shop hooks its panel here, tests count.</summary>
    public static Action? onShow;

    public static void Show() => onShow?.Invoke();
}
