using Toyworks.Game.Core;

namespace Toyworks.Game.Bot;

/// <summary>
/// The bot's hand on the movement stick. It stands in for the factory's on-screen stick on the game controller, so
/// the player walks exactly as it does under a finger: two axes in the player's own frame, clamped to the unit circle.
/// </summary>
public sealed class BotStick : IJoystick
{
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    /// <summary>Deflects the stick; a push longer than 1 is cut to full deflection, as a real stick's rim would.</summary>
    public void Push(float horizontal, float vertical)
    {
        float length = MathF.Sqrt(horizontal * horizontal + vertical * vertical);
        if (length > 1f)
        {
            horizontal /= length;
            vertical /= length;
        }
        Horizontal = horizontal;
        Vertical = vertical;
    }

    public void Release()
    {
        Horizontal = 0f;
        Vertical = 0f;
    }
}
