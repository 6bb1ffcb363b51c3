using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Characters.Staff;

using Toyworks.Engine.BehaviourTrees;

/// <summary>Walks to the best production site's output and takes everything the stack can hold (waiting there while it is empty).</summary>
public sealed class GetProduct : StaffActionBase
{
    readonly System.Action _onArrived;
    readonly System.Action _onLoaded;
    ProduceSite? _site;

    public GetProduct()
    {
        _onArrived = OnArrived;
        _onLoaded = OnLoaded;
    }

    public override void OnStart()
    {
        var staff = Staff;
        var manager = SiteManager.Instance;
        // What is still in hand from a round that could not deliver decides; with empty hands, whatever the task's
        // destinations take.
        var held = Carrying(staff);
        var wanted = held != ItemType.None ? held
            : manager == null ? ItemType.None
            : staff.taskType == TaskType.ProduceToPacking ? manager.PackingKinds() : manager.StallKinds();
        var site = manager?.GetTopPriorityProduceSite(staff.transform.position, wanted);
        if (site == null)
        {
            taskStatus = TaskStatus.Failure;
            return;
        }
        taskStatus = TaskStatus.Running;
        _site = site;
        staff.ShowActivity(staff.taskType == TaskType.ProduceToPacking ? StaffActivity.FetchingBoxes : StaffActivity.FetchingToys);
        // To the pick-up pad, where the player is served too: the machine's own hand-over serves the worker there.
        staff.qvAgent.GoTo(site.region.transform, _onArrived, snapDestination: false);
    }

    void OnArrived()
    {
        if (taskStatus != TaskStatus.Running || _site == null) return;
        Staff.GetItem(_site.output, StaffData.AllItems, _onLoaded, _site.region);
    }

    void OnLoaded() => taskStatus = TaskStatus.Success;

    public override void OnEnd()
    {
        if (taskStatus == TaskStatus.Running) Staff.StopCarrying();
        _site = null;
    }
}

/// <summary>Takes a stall (telling it somebody is on the way), walks to its shelf and unloads what it takes.</summary>
public sealed class FillStall : StaffActionBase
{
    readonly System.Action _onArrived;
    readonly System.Action _onFilled;
    StallSite? _stall;

    public FillStall()
    {
        _onArrived = OnArrived;
        _onFilled = OnFilled;
    }

    public override void OnStart()
    {
        var stall = SiteManager.Instance?.GetTopPriorityStallSite(Carrying(Staff));
        if (stall == null)
        {
            taskStatus = TaskStatus.Failure;
            return;
        }
        taskStatus = TaskStatus.Running;
        _stall = stall;
        stall.staffCount++;
        Staff.qvAgent.GoTo(stall.region.transform, _onArrived, snapDestination: false);
    }

    void OnArrived()
    {
        if (taskStatus != TaskStatus.Running || _stall == null) return;
        Staff.FillItem(_stall.itemContainer, _onFilled, _stall.region);
    }

    void OnFilled() => taskStatus = TaskStatus.Success;

    // The count is given back however the step ends, so a worker cut short never leaves a stall looking staffed.
    public override void OnEnd()
    {
        if (taskStatus == TaskStatus.Running) Staff.StopCarrying();
        if (_stall != null) _stall.staffCount = Math.Max(0, _stall.staffCount - 1);
        _stall = null;
    }
}

/// <summary>Walks to the packing table with the least waiting and unloads into its input.</summary>
public sealed class FillPackingInput : StaffActionBase
{
    readonly System.Action _onArrived;
    readonly System.Action _onFilled;
    PackingSite? _site;

    public FillPackingInput()
    {
        _onArrived = OnArrived;
        _onFilled = OnFilled;
    }

    public override void OnStart()
    {
        var site = SiteManager.Instance?.GetTopPriorityPackingSite(Carrying(Staff));
        if (site == null)
        {
            taskStatus = TaskStatus.Failure;
            return;
        }
        taskStatus = TaskStatus.Running;
        _site = site;
        Staff.qvAgent.GoTo(site.inputRegion.transform, _onArrived, snapDestination: false);
    }

    void OnArrived()
    {
        if (taskStatus != TaskStatus.Running || _site == null) return;
        Staff.FillItem(_site.input, _onFilled, _site.inputRegion);
    }

    void OnFilled() => taskStatus = TaskStatus.Success;

    public override void OnEnd()
    {
        if (taskStatus == TaskStatus.Running) Staff.StopCarrying();
        _site = null;
    }
}

/// <summary>Walks to a food site and takes what is ready; fails at an empty one.</summary>
public sealed class GetFood : StaffActionBase
{
    readonly System.Action _onArrived;
    readonly System.Action _onLoaded;
    FoodSite? _site;

    public GetFood()
    {
        _onArrived = OnArrived;
        _onLoaded = OnLoaded;
    }

    public override void OnStart()
    {
        var site = SiteManager.Instance?.GetAvailableFoodSite();
        if (site == null)
        {
            taskStatus = TaskStatus.Failure;
            return;
        }
        taskStatus = TaskStatus.Running;
        _site = site;
        var staff = Staff;
        staff.ShowActivity((site.output.itemType & ItemType.Carrot) != 0 ? StaffActivity.CarryingCarrots : StaffActivity.CarryingCoffee);
        staff.qvAgent.GoTo(site.region.transform, _onArrived, snapDestination: false);
    }

    void OnArrived()
    {
        if (taskStatus != TaskStatus.Running || _site == null) return;
        if (!_site.output.HasItem)
        {
            taskStatus = TaskStatus.Failure;
            return;
        }
        Staff.GetItem(_site.output, StaffData.AllItems, _onLoaded, _site.region);
    }

    void OnLoaded() => taskStatus = TaskStatus.Success;

    public override void OnEnd()
    {
        if (taskStatus == TaskStatus.Running) Staff.StopCarrying();
        _site = null;
    }
}

/// <summary>Walks to the nearest production worker who waits for food and hands one over.</summary>
public sealed class ServeFood : StaffActionBase
{
    readonly System.Action _onArrived;
    ProduceWorker? _worker;

    public ServeFood() => _onArrived = OnArrived;

    public override void OnStart()
    {
        var worker = SiteManager.Instance?.GetNearestIdleWorker(Staff.transform.position);
        if (worker == null)
        {
            taskStatus = TaskStatus.Failure;
            return;
        }
        taskStatus = TaskStatus.Running;
        _worker = worker;
        Staff.qvAgent.GoTo(worker.transform, _onArrived, snapDestination: false);
    }

    void OnArrived()
    {
        if (taskStatus != TaskStatus.Running || _worker == null) return;
        var stack = Staff.itemContainer;
        bool served = _worker switch
        {
            LankaProduceWorker lanka => lanka.TryGetCoffee(stack),
            HopselProduceWorker hopsel => hopsel.TryGetCarrot(stack),
            _ => false,
        };
        taskStatus = served ? TaskStatus.Success : TaskStatus.Failure;
    }

    public override void OnEnd() => _worker = null;
}

/// <summary>
/// Walks back to the resting place and turns as it stands. A worker that was not already there hides its timer and
/// says its shift is over (<see cref="endsShift"/>); the last step of a part-time shift says so wherever the worker
/// was (<see cref="alwaysEndsShift"/>), since a worker who had nothing to do may have spent its shift resting there.
/// As a rest between rounds (<see cref="endsShift"/> clear) it waits <see cref="restSeconds"/> before the next round
/// looks for work again.
/// </summary>
public sealed class Idle : StaffActionBase
{
    public bool endsShift = true;
    public bool alwaysEndsShift;
    public float restSeconds;

    readonly System.Action _onArrived;
    readonly System.Action _onRested;
    bool _wasThere;
    Engine.Tweens.Tween _wait;

    public Idle()
    {
        _onArrived = OnArrived;
        _onRested = OnRested;
    }

    public override void OnStart()
    {
        taskStatus = TaskStatus.Running;
        var staff = Staff;
        _wasThere = Vector3.DistanceSquared(staff.transform.position, staff.idleTrans.position) < StaffData.AtIdleSquaredDistance;
        staff.ShowActivity(StaffActivity.Resting);
        staff.qvAgent.GoTo(staff.idleTrans, _onArrived, snapDestination: true);
    }

    void OnArrived()
    {
        if (taskStatus != TaskStatus.Running) return;
        var staff = Staff;
        staff.transform.rotation = staff.idleTrans.rotation;
        if (endsShift && (!_wasThere || alwaysEndsShift))
        {
            staff.workingTimeReporter?.HideTimer();
            staff.OnEndOfShift.Dispatch();
        }
        if (restSeconds > 0f) _wait = world.tweens.DelayedCall(restSeconds, _onRested).SetTarget(staff);
        else taskStatus = TaskStatus.Success;
    }

    void OnRested() => taskStatus = TaskStatus.Success;

    public override void OnEnd() => _wait.Kill();
}

/// <summary>Counts the shift down while the work goes on beside it; succeeds when the time is up.</summary>
public sealed class WorkingPartTime : StaffActionBase
{
    public override void OnStart() => taskStatus = TaskStatus.Running;

    public override TaskStatus OnUpdate()
    {
        var staff = Staff;
        staff.hireTime -= world.time.deltaTime;
        if (staff.hireTime > 0f) return TaskStatus.Running;
        staff.hireTime = 0f;
        return TaskStatus.Success;
    }
}

/// <summary>Succeeds once the shift is over.</summary>
public sealed class CheckEndOfShift : StaffConditionalBase
{
    public override void OnStart() => taskStatus = Staff.hireTime <= 0f ? TaskStatus.Success : TaskStatus.Failure;
}

/// <summary>Succeeds when the stack holds food for every production worker who is not working, or is full.</summary>
public sealed class CheckEnoughFood : StaffConditionalBase
{
    public override void OnStart()
    {
        var stack = Staff.itemContainer;
        int needed = SiteManager.Instance?.GetCurrentFoodRequire() ?? 0;
        taskStatus = stack.count >= needed || stack.IsFull ? TaskStatus.Success : TaskStatus.Failure;
    }
}

/// <summary>Succeeds when the stack is empty.</summary>
public sealed class CheckHandEmpty : StaffConditionalBase
{
    public override void OnStart() => taskStatus = Staff.itemContainer.IsEmpty ? TaskStatus.Success : TaskStatus.Failure;
}

/// <summary>Always succeeds: the "or carry on anyway" branch of a selector.</summary>
public sealed class Succeed : Conditional
{
    public override TaskStatus OnUpdate() => TaskStatus.Success;
}
