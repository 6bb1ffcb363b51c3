namespace Toyworks.Engine.Tests.BehaviourTrees;

// Inside the namespace, so that the tree's Task, Action, Parallel and TaskStatus win over the System ones.
using Toyworks.Engine.BehaviourTrees;

/// <summary>
/// A task that answers from a script and writes its hooks to a shared log. The script holds one part per run,
/// separated by '|'; each part gives the answer of each update of that run ('S' success, 'F' failure, 'R' running),
/// its last letter repeating. The last part is reused for any further run.
/// </summary>
public sealed class ScriptedTask : Action
{
    readonly string[] _runs;
    readonly List<string>? _log;
    int _run = -1;
    int _update;

    public ScriptedTask(string label, string script, List<string>? log = null)
    {
        friendlyName = label;
        _runs = script.Split('|');
        _log = log;
    }

    public int starts, updates, ends;

    public override void OnStart()
    {
        starts++;
        _run++;
        _update = 0;
        _log?.Add(friendlyName + ".start");
    }

    public override TaskStatus OnUpdate()
    {
        updates++;
        var part = _runs[Math.Min(_run, _runs.Length - 1)];
        char c = part[Math.Min(_update++, part.Length - 1)];
        return c switch { 'S' => TaskStatus.Success, 'F' => TaskStatus.Failure, _ => TaskStatus.Running };
    }

    public override void OnEnd()
    {
        ends++;
        _log?.Add(friendlyName + ".end");
    }
}

static class TreeRig
{
    /// <summary>An object carrying a tree with <paramref name="root"/>, started at once.</summary>
    public static BehaviorTree Tree(this TestWorld t, Task root, bool restartWhenComplete = false, bool startWhenEnabled = true) =>
        t.Object("Character").AddComponent(new BehaviorTree
        {
            rootTask = root,
            restartWhenComplete = restartWhenComplete,
            startWhenEnabled = startWhenEnabled,
        });

    /// <summary>Ticks until the tree's run is over; returns how many ticks it took (at most <paramref name="limit"/>).</summary>
    public static int RunToEnd(this TestWorld t, BehaviorTree tree, int limit = 100)
    {
        int ticks = 0;
        while (tree.isRunning && ticks < limit)
        {
            t.Tick();
            ticks++;
        }
        return ticks;
    }
}
