using Toyworks.Engine.Particles;
using Toyworks.Game.Core;

namespace Toyworks.Game.Sites;

/// <summary>
/// The gold sparkle over a stall while income is doubled. The engine's bursts are one-shot, so this keeps one
/// going: each time the burst ends it starts it again, until <see cref="Stop"/>. Replaying reuses the burst's
/// particles, so a stall that sparkles for the whole boost allocates nothing.
/// </summary>
public sealed class StallIncomeFx : QVBehaviour
{
    public ParticleBurst burst = null!;

    bool _on;
    readonly Action<ParticleBurst> _onBurstEnded;

    public StallIncomeFx() => _onBurstEnded = OnBurstEnded;

    public bool isPlaying => _on;

    protected override void Awake()
    {
        if (burst != null) burst.stopped = _onBurstEnded;
    }

    public void Play()
    {
        if (_on) return;
        _on = true;
        burst?.Play();
    }

    public void Stop()
    {
        if (!_on) return;
        _on = false;
        burst?.Stop();
    }

    void OnBurstEnded(ParticleBurst ended)
    {
        if (_on && sceneObject.activeInHierarchy) ended.Play();
    }
}
