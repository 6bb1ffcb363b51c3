namespace Toyworks.Game.Items;

/// <summary>
/// How an item flies to its next holder. Passed by copy, so a container may change its own copy (an overflowing pile
/// sets <see cref="destroyAfterMove"/>) without touching the caller's.
/// <para>
/// Start from <see cref="@default"/>: <c>default(MoveOption)</c> is a zero-length straight hop with no turn, which is
/// never what a caller means. <c>new MoveOption()</c> gives the defaults too.
/// </para>
/// </summary>
public struct MoveOption
{
    /// <summary>Flight time in seconds.</summary>
    public float duration;

    /// <summary>Seconds to wait before the flight starts.</summary>
    public float delay;

    /// <summary>Fly along an arc (<see cref="Item.JumpHeight"/> above the straight line at half-time) instead of straight.</summary>
    public bool jump;

    /// <summary>Turn towards the target's rotation during the flight.</summary>
    public bool rotate;

    /// <summary>Return the item to its pool after landing.</summary>
    public bool destroyAfterMove;

    /// <summary>Seconds before that return starts; only read with <see cref="destroyAnimation"/>.</summary>
    public float destroyDelay;

    /// <summary>Shrink the item before returning it.</summary>
    public bool destroyAnimation;

    public MoveOption()
    {
        duration = 0.2f;
        delay = 0f;
        jump = true;
        rotate = true;
        destroyAfterMove = false;
        destroyDelay = 0f;
        destroyAnimation = false;
    }

    /// <summary>A 0.2 s arc that turns with its target and keeps the item.</summary>
    public static MoveOption @default => new();

    /// <summary>The same as <see cref="@default"/>, for callers that prefer not to escape the keyword.</summary>
    public static MoveOption Default => new();
}
