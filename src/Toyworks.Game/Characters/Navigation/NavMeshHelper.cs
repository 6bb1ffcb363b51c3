using Toyworks.Engine.Navigation;

namespace Toyworks.Game.Characters.Navigation;

public static class NavMeshHelper
{
    /// <summary>
    /// Whether the agent has come within its stopping distance. Never while its path is still being searched: the
    /// remaining distance of the old path would otherwise report an arrival at the previous target.
    /// </summary>
    public static bool IsDestinationReached(NavAgent agent)
    {
        if (agent.pathPending) return false;
        return agent.remainingDistance <= agent.stoppingDistance;
    }
}
