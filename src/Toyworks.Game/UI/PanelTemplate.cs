using Toyworks.Engine.Pools;

namespace Toyworks.Game.UI;

/// <summary>
/// How one panel is made: the prefab that builds its object (whose root component is the concrete
/// <see cref="UIPanel"/>) and the id that panel answers from <see cref="UIPanel.GetId"/>. The panel manager knows
/// templates by <see cref="name"/>, and content/config/ui.json's <c>panelInstances</c> lists the names in use.
/// <para>A new panel is a class deriving from <see cref="UIPanel"/> with a static <c>Template</c> like this one,
/// registered with <see cref="GUIManager.RegisterTemplate"/>, and its name in <c>panelInstances</c>.</para>
/// </summary>
public sealed class PanelTemplate
{
    public PanelTemplate(UiPanelType id, Prefab prefab, string? name = null)
    {
        this.id = id;
        this.prefab = prefab;
        this.name = name ?? id.ToString();
    }

    public readonly UiPanelType id;
    public readonly Prefab prefab;
    public readonly string name;

    public UiPanelType GetId() => id;

    public override string ToString() => name;
}
