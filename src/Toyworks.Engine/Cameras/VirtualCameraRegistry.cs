namespace Toyworks.Engine.Cameras;

/// <summary>The live virtual cameras of one world. Cameras join when they go live and leave when they stop.</summary>
public sealed class VirtualCameraRegistry
{
    readonly List<VirtualCamera> _live = new(8);
    long _nextLiveOrder;

    public IReadOnlyList<VirtualCamera> live => _live;

    internal void Add(VirtualCamera camera)
    {
        camera.liveOrder = ++_nextLiveOrder;
        if (!_live.Contains(camera)) _live.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _live.Remove(camera);

    /// <summary>The live camera of the highest priority; the one that went live last among equals; null if none is live.</summary>
    public VirtualCamera? GetHighestPriority()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (c.isDestroyed) continue;
            if (best == null || c.priority > best.priority || (c.priority == best.priority && c.liveOrder > best.liveOrder))
                best = c;
        }
        return best;
    }

    /// <summary>Brings every live camera's state up to this frame, so a camera waiting below the active one is ready to
    /// be blended to at any time.</summary>
    internal void UpdateStates(long frame, float deltaSeconds)
    {
        for (int i = 0; i < _live.Count; i++) _live[i].UpdateState(frame, deltaSeconds);
    }
}
