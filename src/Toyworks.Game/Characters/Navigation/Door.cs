using Toyworks.Game.Core;

namespace Toyworks.Game.Characters.Navigation;

/// <summary>One door leaf sliding between its closed and open markers.</summary>
public sealed class Door : QVBehaviour
{
    const float MoveSeconds = 0.3f;

    public Transform? modelTrans;
    public Transform? closeTrans;
    public Transform? openTrans;

    public void Open() => MoveTo(openTrans);

    public void Close() => MoveTo(closeTrans);

    // A leaf reversed half-way starts from where it is, so the old tween is stopped rather than completed.
    void MoveTo(Transform? marker)
    {
        if (modelTrans == null || marker == null) return;
        world.tweens.Kill(modelTrans);
        world.tweens.Move(modelTrans, marker.position, MoveSeconds);
    }
}
