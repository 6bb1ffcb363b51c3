using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;

namespace Toyworks.Engine.UI;

/// <summary>
/// A drawable UI element: an <see cref="Image"/> or a <see cref="Text"/>. It draws inside its object's
/// <see cref="RectTransform"/> (or, without one, its parent's whole box) as part of the nearest <see cref="Canvas"/>
/// above it, after the graphics of its parents and earlier siblings (later siblings are on top).
/// The layout fields are written by the canvas each time it lays out; they are read by the backend and the event system.
/// </summary>
public abstract class Graphic : Component, IFadeable
{
    public Color color = Color.white;

    /// <summary>The alpha of <see cref="color"/>, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>Whether the pointer can hit this graphic. Labels on a button leave it on so a tap on the label is a tap on the button.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplied into <see cref="color"/> by the control that owns this graphic (a pressed or disabled button).</summary>
    public Color stateTint { get; internal set; } = Color.white;

    /// <summary>The canvas that drew this graphic in the last layout.</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>The box in canvas units (+Y up), scales applied.</summary>
    public Rect canvasRect { get; internal set; }

    /// <summary>The box in screen pixels (+Y down, origin top left); on a canvas that keeps its orientation, the box on
    /// the canvas's own plane (see <see cref="Canvas.screenOrigin"/>).</summary>
    public Rect screenRect { get; internal set; }

    /// <summary>Screen pixels (or, see <see cref="screenRect"/>, plane units) per canvas unit for this graphic, counting its canvas and every scale above it.</summary>
    public float pixelScale { get; internal set; } = 1f;

    /// <summary>Alpha of the canvas groups above it, multiplied.</summary>
    public float groupAlpha { get; internal set; } = 1f;

    internal bool groupInteractable = true;
    internal bool groupBlocksRaycasts = true;

    /// <summary>True when a <see cref="RectMask"/> above it clips it to <see cref="clipRect"/>.</summary>
    public bool isClipped { get; internal set; }

    /// <summary>The screen box (pixels) it is cut to when <see cref="isClipped"/>; the pointer only reaches it there.</summary>
    public Rect clipRect { get; internal set; }

    /// <summary>The canvas groups above it let it take the pointer and its buttons work.</summary>
    public bool isGroupInteractable => groupInteractable;

    /// <summary>The colour to draw with: own colour, control tint and group alpha.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * stateTint;
            c.a *= groupAlpha;
            return c;
        }
    }

    protected internal override void OnEnable() => world.renderRegistry.graphicCount++;

    protected internal override void OnDisable() => world.renderRegistry.graphicCount--;
}
