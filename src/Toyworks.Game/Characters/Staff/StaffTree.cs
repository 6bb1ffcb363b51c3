namespace Toyworks.Game.Characters.Staff;

using Toyworks.Engine.BehaviourTrees;

/// <summary>
/// The staff trees, built in code: one per worker, chosen by its task type and whether it works a shift.
/// <para>
/// A round of work: fetch toys then fill a stall (<c>ProduceToStall</c>) or a packing input (<c>ProduceToPacking</c>);
/// for food carriers, fetch food until there is enough for everyone waiting, then serve until the hands are empty.
/// A round that fails for want of a site (or of anyone to serve) rests a moment at the resting place, without ending
/// anything. A full-time worker repeats rounds for good. A part-time worker repeats them beside its shift clock and,
/// once the time is up, finishes the round it is in before it walks back and ends the shift.
/// </para>
/// </summary>
public static class StaffTree
{
    public const string StaffVariable = "staffData";

    /// <summary>Seconds a worker with nothing to do rests before it looks for work again.</summary>
    public const float RestSeconds = 1f;

    public static Task Build(BehaviorTree tree, StaffData staff)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(staff);
        var shared = tree.SetVariable(StaffVariable, (SharedStaffData)staff);
        var work = new Selector(Round(staff.taskType, shared), new Idle { staffData = shared, endsShift = false, restSeconds = RestSeconds, friendlyName = "Rest" });
        if (staff.staffType == StaffType.FullTime) return Repeater.Forever(work);

        // The work loop ends at the first round that closes after the shift, and the clock beside it ends with the
        // time: both must be done before the walk back.
        var shift = new Parallel(
            new WorkingPartTime { staffData = shared },
            new UntilSuccess(new Sequence(work, new CheckEndOfShift { staffData = shared })));
        return new Sequence(shift, new Idle { staffData = shared, endsShift = true, alwaysEndsShift = true, friendlyName = "EndOfShift" });
    }

    static Task Round(TaskType taskType, SharedStaffData shared) => taskType switch
    {
        TaskType.ProduceToStall => new Sequence(new GetProduct { staffData = shared }, new FillStall { staffData = shared }),
        TaskType.ProduceToPacking => new Sequence(new GetProduct { staffData = shared }, new FillPackingInput { staffData = shared }),
        _ => FoodRound(shared),
    };

    /// <summary>
    /// Fetch while there is not enough in hand (a failed fetch ends fetching, not the round); then, holding
    /// something, serve until the hands are empty or nobody is waiting. The round fails when there was nothing to
    /// serve or nobody took it, which sends the carrier to rest.
    /// </summary>
    static Task FoodRound(SharedStaffData shared)
    {
        var fetch = Repeater.Forever(
            new Sequence(new Inverter(new CheckEnoughFood { staffData = shared }), new GetFood { staffData = shared }),
            endOnFailure: true);
        var serveMore = Repeater.Forever(
            new Sequence(new Inverter(new CheckHandEmpty { staffData = shared }), new ServeFood { staffData = shared }),
            endOnFailure: true);
        return new Sequence(
            new Selector(fetch, new Succeed()),
            new Inverter(new CheckHandEmpty { staffData = shared }),
            new ServeFood { staffData = shared },
            new Selector(serveMore, new Succeed()));
    }
}
