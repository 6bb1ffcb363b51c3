using Toyworks.Engine.Animation;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Sites.Models;

/// <summary>
/// Turns the packing site's bool "Pack" into the figure's work loop: the site only says whether it is packing, and
/// the figure's pose driver knows activities by their triggers. Only a change raises a trigger, so a worker who packs
/// back to back keeps one smooth loop instead of restarting it every cycle.
/// </summary>
public sealed class PackingWorkerPose : QVBehaviour
{
    public Animator animator = null!;

    bool _packing;

    protected override void LateUpdate()
    {
        bool packing = animator.GetFloat(AnimatorParam.Pack) > 0.5f;
        if (packing == _packing) return;
        _packing = packing;
        animator.SetTrigger(packing ? AnimatorParam.Work : AnimatorParam.Idle);
    }
}
