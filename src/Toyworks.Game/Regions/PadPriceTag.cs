using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;

namespace Toyworks.Game.Regions;

/// <summary>
/// Keeps a pad's price label (a camera-facing world canvas) standing over the pad's far edge as the camera sees it,
/// high enough that the player standing on the pad, who covers the pad's middle on the screen, never hides it: the
/// label reads while the player pays. It follows the view's direction, so a turned or focusing camera keeps it clear.
/// </summary>
public sealed class PadPriceTag : Component
{
    /// <summary>How high the label's foot stands over the pad: above the player's head from the factory camera's pitch.</summary>
    public const float Height = 1.0f;

    /// <summary>The pad's size along its own x and z.</summary>
    public Vector2 padSize = new(2f, 2f);

    /// <summary>The pad the label belongs to (its parent).</summary>
    public Transform pad = null!;

    protected override void LateUpdate() => Place();

    /// <summary>Puts the label over the pad's edge farthest from the camera.</summary>
    public void Place()
    {
        var cam = world.renderRegistry.mainCamera;
        var forward = cam != null ? cam.transform.forward : Vector3.UnitZ;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float length = flat.Length();
        var centre = pad.position;
        if (length < 1e-4f)
        {
            transform.position = centre + new Vector3(0f, Height, 0f);
            return;
        }
        flat /= length;
        // How far the pad reaches along that direction: its half sizes along its own axes, turned with it.
        var right = pad.right;
        var ahead = pad.forward;
        float reach = MathF.Abs(Vector3.Dot(flat, right)) * padSize.X * 0.5f + MathF.Abs(Vector3.Dot(flat, ahead)) * padSize.Y * 0.5f;
        var scale = pad.lossyScale;
        transform.position = centre + flat * (reach * scale.X) + new Vector3(0f, Height * scale.Y, 0f);
    }
}
