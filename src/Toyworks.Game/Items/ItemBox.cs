using Toyworks.Engine.Relays;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Items;

/// <summary>
/// The carton of a boxed toy. The packing site shows it with <see cref="Init"/>, drops a toy in, closes it with
/// <see cref="Pack"/> and waits for <see cref="OnPackComplete"/>, which the end of the packing animation raises.
/// </summary>
public sealed class ItemBox : QVBehaviour
{
    public static readonly int AppearState = Toyworks.Engine.Animation.AnimatorHash.StringToHash("Appear");

    /// <summary>The carton's animation: the states "Appear" and "Pack".</summary>
    public BoxAnimator? animator;

    /// <summary>The packing animation has ended.</summary>
    public readonly Relay OnPackComplete = new();

    /// <summary>Pops the carton in, open.</summary>
    public void Init() => animator?.Play(AppearState);

    /// <summary>Closes the carton; <see cref="OnPackComplete"/> follows when the animation ends.</summary>
    public void Pack()
    {
        if (animator != null) animator.SetTrigger(AnimatorParam.Pack);
        else PackComplete(); // nothing to watch: the box is packed at once
    }

    /// <summary>Called by the end of the packing animation.</summary>
    public void PackComplete() => OnPackComplete.Dispatch();

    // A carton back from the pool starts closed and at rest, whatever it was doing when it was returned.
    public override void OnSpawned() => animator?.Rest();
}
