namespace Toyworks.Game.UI;

/// <summary>The development switch --open-panel: a panel opened by its id's name once the factory is in, for screenshots.</summary>
public static class DevPanels
{
    /// <summary>The names --open-panel takes: every panel id but <see cref="UiPanelType.None"/>.</summary>
    public static string Names => string.Join(", ", Enum.GetNames<UiPanelType>().Where(n => n != nameof(UiPanelType.None)));

    /// <summary>The panel id spelt exactly <paramref name="name"/> (no numbers, no other case).</summary>
    public static bool TryParse(string name, out UiPanelType id)
    {
        id = UiPanelType.None;
        foreach (var value in Enum.GetValues<UiPanelType>())
            if (value != UiPanelType.None && value.ToString() == name)
            {
                id = value;
                return true;
            }
        return false;
    }

    /// <summary>Opens the panel as the game would; the notice shows the short-of-money message for a while.</summary>
    public static void Open(UiPanelType id)
    {
        if (id == UiPanelType.PopupNotification) PopupNotification.Show(FactoryNavigator.NotEnoughMoney, 10f);
        else if (id == UiPanelType.PlayScreen) PlayScreen.Show();
        else GUIManager.Instance?.ShowPanel(id);
    }
}
