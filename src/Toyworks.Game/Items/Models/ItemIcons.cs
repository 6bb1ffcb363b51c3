using Toyworks.Engine.Rendering;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Items.Models;

/// <summary>
/// The icons of the item kinds, pictured from their full models: what the "needed" bubbles and the food requests
/// show. Each is registered under the icon name of its kind's item record, the name the bubbles look up, and under
/// the kind's own name when the record gives none, since that is what a bubble falls back to.
/// </summary>
public static class ItemIcons
{
    /// <summary>Three-quarters from the front and a little above, the way the toys stand on a counter.</summary>
    public static readonly IconView StandingView = new(yawDegrees: 215f, pitchDegrees: 22f);

    /// <summary>A banknote is flat and a carrot lies on its side; from nearly above they show their faces.</summary>
    public static readonly IconView LyingView = new(yawDegrees: 200f, pitchDegrees: 60f);

    public static IconView ViewOf(ItemType kind) => kind is ItemType.Money or ItemType.Carrot ? LyingView : StandingView;

    /// <summary>Registers the icon of every modelled item kind with <paramref name="icons"/>.</summary>
    public static void Register(IconRegistry icons, ItemConfigGroup items)
    {
        ArgumentNullException.ThrowIfNull(icons);
        ArgumentNullException.ThrowIfNull(items);
        foreach (var kind in ItemModels.Kinds)
            icons.Register(items.GetItemIcon(kind) ?? kind.ToString(), ItemModels.Full(kind), ViewOf(kind));
    }
}
