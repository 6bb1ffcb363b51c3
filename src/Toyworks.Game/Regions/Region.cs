using Toyworks.Engine.Relays;
using Toyworks.Game.Core;
using Toyworks.Game.Items;

namespace Toyworks.Game.Regions;

/// <summary>
/// A floor pad the player stands on: a trigger volume (tagged "Region", or "StopRegion" when it only counts while the
/// player stands still) whose look grows a little while the player is inside, and which tells its owner when the
/// player enters and leaves. The player's trigger handling calls <see cref="PlayerEnter"/> and then
/// <see cref="CarrierEnter"/> with itself (and the same pair on leaving).
/// <para>
/// Carrying is told apart: <see cref="OnCarrierEnter"/> and <see cref="OnCarrierExit"/> say who came in with a stack
/// (the player, or a staff worker), and the sites' hand-overs listen to those. The look and the player relays are
/// the player's alone, so a staff worker passing a pay pad neither grows it nor pays.
/// </para>
/// </summary>
public class Region : QVBehaviour
{
    public const string RegionTag = "Region";
    public const string StopRegionTag = "StopRegion";

    const float LookSeconds = 0.2f;
    const float EnteredScale = 1.1f;

    public readonly Relay OnPlayerEnter = new();
    public readonly Relay OnPlayerExit = new();

    /// <summary>Someone carrying items has come in; the sites' hand-overs start serving them.</summary>
    public readonly Relay<IItemCarrier> OnCarrierEnter = new();

    /// <summary>A carrier has left.</summary>
    public readonly Relay<IItemCarrier> OnCarrierExit = new();

    /// <summary>The local scale as placed, which the entry look grows from and returns to.</summary>
    protected Vector3 _initScale;

    protected override void Awake() => _initScale = transform.localScale;

    /// <summary>The look first, so that an owner reacting to the event sees the region already in its entered state.</summary>
    public virtual void PlayerEnter()
    {
        ScaleUp();
        OnPlayerEnter.Dispatch();
    }

    public virtual void PlayerExit()
    {
        ScaleDown();
        OnPlayerExit.Dispatch();
    }

    public void CarrierEnter(IItemCarrier carrier) => OnCarrierEnter.Dispatch(carrier);

    public void CarrierExit(IItemCarrier carrier) => OnCarrierExit.Dispatch(carrier);

    /// <summary>
    /// Every look tween of a region targets the region itself, so stopping the region's tweens here also cancels a
    /// ring fill that a derived region started on the previous entry.
    /// </summary>
    protected virtual void ScaleUp()
    {
        world.tweens.Kill(this);
        world.tweens.Scale(transform, _initScale * EnteredScale, LookSeconds).SetTarget(this);
    }

    protected virtual void ScaleDown()
    {
        world.tweens.Kill(this);
        world.tweens.Scale(transform, _initScale, LookSeconds).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        // Transform tweens retargeted to this component would otherwise outlive it by one step.
        world.tweens.Kill(this);
    }
}
