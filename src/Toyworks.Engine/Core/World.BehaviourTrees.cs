using Toyworks.Engine.BehaviourTrees;

namespace Toyworks.Engine.Core;

public sealed partial class World
{
    BehaviourTreeSystem? _behaviourTrees;

    /// <summary>The behaviour trees of customers and staff; made when the first tree is enabled, like <see cref="navigation"/>.</summary>
    public BehaviourTreeSystem behaviourTrees => _behaviourTrees ??= new BehaviourTreeSystem(this);
}
