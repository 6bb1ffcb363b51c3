/*
 * Holds shared colours as read-only statics; the loading screen, the upgrade rows and the icon
 * mesh builder read them directly, so an edit here recolours each of them.
 */
using Toyworks.Engine.Rendering;

namespace Toyworks.Game.UI;

/// <summary>The interface palette: warm toy-box colours that read well over the factory floor.</summary>
public static class UIColors
{
    public static readonly Color LoadingBackground = Color.FromHex("#f6c453");
    public static readonly Color LoadingAccent = Color.FromHex("#e8664a");
    /// <summary>
    /// Black at alpha 0.25, so the slider's track shades the backdrop instead of hiding it.
    /// </summary>
    public static readonly Color BarBackground = new(0f, 0f, 0f, 0.25f);
    public static readonly Color BarFill = Color.FromHex("#58c46c");
    public static readonly Color PanelDark = new(0.1f, 0.1f, 0.14f, 0.55f);
    /// <summary>
    /// Colours both the price button's coin and the coin built into the product-price icon's mesh,
    /// keeping the two alike.
    /// </summary>
    public static readonly Color Coin = Color.FromHex("#ffd23f");
    public static readonly Color CoinEdge = Color.FromHex("#d99a1e");
    public static readonly Color TextLight = Color.white;
    public static readonly Color TextDark = Color.FromHex("#3a2a1a");
    public static readonly Color NoticeBackground = new(0.75f, 0.16f, 0.12f, 0.85f);
}
