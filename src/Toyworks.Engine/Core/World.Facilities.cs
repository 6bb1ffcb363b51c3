using Toyworks.Engine.Pools;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Tweens;

namespace Toyworks.Engine.Core;

public sealed partial class World
{
    /// <summary>Per-frame routines bound to components; stepped after Update and again at the end of the frame.</summary>
    public RoutineScheduler routines { get; private set; } = null!;

    /// <summary>Tweens and delayed calls; stepped after the routines.</summary>
    public TweenManager tweens { get; private set; } = null!;

    /// <summary>Named pools of inactive copies.</summary>
    public PoolManager pools { get; private set; } = null!;

    /// <summary>Whether failures of game code are logged (a shipped game) or thrown where they happen (tests).</summary>
    internal bool catchesComponentExceptions => _catch;

    partial void CreateFacilities()
    {
        routines = new RoutineScheduler(this);
        AddSystem(TickPhase.Routines, routines);
        AddSystem(TickPhase.EndOfFrame, routines.endOfFrame);
        AddStopListener(routines);

        tweens = new TweenManager(this);
        AddSystem(TickPhase.Tweens, tweens);

        pools = new PoolManager(this);
    }
}
