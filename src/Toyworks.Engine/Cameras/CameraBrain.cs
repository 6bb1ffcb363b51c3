using Toyworks.Engine.Relays;
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Cameras;

/// <summary>
/// Drives the <see cref="Camera"/> on its own object from the virtual cameras: each frame it copies the pose and
/// orthographic size of the active virtual camera (see <see cref="VirtualCamera"/> for which one that is), and when the
/// active camera changes it blends from the view it had to the new one over the blend chosen for that pair.
/// <para>It runs as a step of the end of the frame, after every Update, LateUpdate, tween, agent and end-of-frame
/// routine: whatever moved the followed target this frame, the view is built from where it finally stands, and the
/// camera is settled before anything is drawn. Components that read the camera in their own LateUpdate therefore see
/// the previous frame's view; those that must act after the brain listen to <see cref="onCameraUpdated"/>.</para>
/// <para>A blend starts in the frame the change is seen, showing the view it leaves (nothing jumps), and ends on the
/// frame at which its duration has passed, showing the new camera exactly. While a blend runs, the camera being left
/// keeps moving if it is still live (a follow camera keeps following); one that was switched off holds its last view.
/// A change during a blend starts a new blend from the view on screen at that moment; the interrupted blend reports
/// no end. With no live virtual camera the real camera stays where it is.</para>
/// </summary>
public sealed class CameraBrain : Component, ITickSystem
{
    // Blends that land within this of their duration count as done, so that a blend of 1 s really ends after 60
    // frames of 1/60 s although the summed frame times fall a hair short.
    const double DurationTolerance = 1e-5;

    struct BlendOverride
    {
        public VirtualCamera? from;
        public VirtualCamera? to;
        public CameraBlend blend;
    }

    readonly List<BlendOverride> _overrides = new(4);
    Camera? _camera;
    bool _installed;
    bool _hasOutput;

    VirtualCamera? _active;
    VirtualCamera? _blendFromCamera;
    CameraPose _blendFromSnapshot;
    VirtualCamera? _blendFromReported;
    CameraBlend _blend;
    double _blendElapsed;
    bool _blending;

    /// <summary>The blend between any two cameras without an override.</summary>
    public CameraBlend defaultBlend = new(1f, Tweens.EasingType.InOutSine);

    /// <summary>Blend in real seconds, ignoring <see cref="GameTime.timeScale"/> (for a view that must move while the
    /// game is paused). Damping follows the same clock.</summary>
    public bool ignoreTimeScale;

    /// <summary>A virtual camera became the active one: (incoming, outgoing); outgoing is null for the first camera.</summary>
    public readonly Relay<VirtualCamera, VirtualCamera?> onCameraActivated = new();

    /// <summary>A blend started: (from, to); from is null when the view comes from no virtual camera.</summary>
    public readonly Relay<VirtualCamera?, VirtualCamera> onBlendStarted = new();

    /// <summary>A blend reached its end, after the camera shows the new view: (from, to).</summary>
    public readonly Relay<VirtualCamera?, VirtualCamera> onBlendFinished = new();

    /// <summary>The brain has written the camera for this frame.</summary>
    public readonly Relay onCameraUpdated = new();

    /// <summary>The real camera this brain drives (the one on the same object).</summary>
    public Camera? outputCamera => _camera ??= GetComponent<Camera>();

    /// <summary>The virtual camera the view belongs to (or blends to); null before the first one goes live.</summary>
    public VirtualCamera? activeCamera => _active;

    public bool isBlending => _blending;

    /// <summary>The running blend; meaningful while <see cref="isBlending"/>.</summary>
    public CameraBlend activeBlend => _blend;

    /// <summary>Seconds the running blend has been going (0 in the frame it started).</summary>
    public float blendElapsedSeconds => _blending ? (float)_blendElapsed : 0f;

    /// <summary>The pose written to the camera in the last update, without the shake.</summary>
    public CameraPose outputPose { get; private set; }

    float _shakeAmplitude;
    float _shakeSeconds;
    float _shakeFrequency;
    double _shakeElapsed;
    Vector2 _shake;
    Vector3 _shakeOffset;

    /// <summary>True while a shake started by <see cref="Shake"/> is still moving the camera.</summary>
    public bool isShaking => _shakeSeconds > 0f;

    /// <summary>What the shake adds to the camera's position this frame (zero when there is none).</summary>
    public Vector3 shakeOffset => _shakeOffset;

    /// <summary>
    /// Shakes the view: the camera wobbles across and up and down the screen by up to <paramref name="amplitude"/>
    /// world units, <paramref name="frequencyHz"/> times a second, and settles back to exactly where the virtual
    /// cameras put it after <paramref name="durationSeconds"/> of real time (the fall-off is quadratic, so it fades
    /// rather than stops). The shake is added on top of the view and never moves a virtual camera or what it
    /// follows. A shake that comes while one runs starts afresh from the stronger of the two.
    /// </summary>
    public void Shake(float amplitude, float durationSeconds, float frequencyHz)
    {
        if (!(amplitude > 0f) || !(durationSeconds > 0f) || !float.IsFinite(amplitude) || !float.IsFinite(durationSeconds)) return;
        float now = ShakeEnvelope() * _shakeAmplitude;
        _shakeAmplitude = MathF.Max(now, amplitude);
        _shakeSeconds = durationSeconds;
        _shakeFrequency = float.IsFinite(frequencyHz) && frequencyHz > 0f ? frequencyHz : 20f;
        _shakeElapsed = 0;
    }

    float ShakeEnvelope()
    {
        if (!(_shakeSeconds > 0f)) return 0f;
        float left = 1f - (float)(_shakeElapsed / _shakeSeconds);
        return left > 0f ? left * left : 0f;
    }

    /// <summary>Works out this frame's shake (in screen axes), then moves its clock on.</summary>
    void AdvanceShake(float unscaledSeconds)
    {
        float env = ShakeEnvelope();
        if (!(env > 0f))
        {
            _shakeSeconds = 0f;
            _shakeAmplitude = 0f;
            _shake = Vector2.Zero;
            _shakeOffset = Vector3.Zero;
            return;
        }
        // Two sines at unrelated rates: a wobble that does not look like a back-and-forth on one line.
        double w = 2 * Math.PI * _shakeFrequency * _shakeElapsed;
        _shake = new Vector2((float)Math.Sin(w + 0.6), (float)Math.Sin(w * 1.37 + 2.1) * 0.8f) * (_shakeAmplitude * env);
        _shakeElapsed += unscaledSeconds;
    }

    /// <summary>
    /// Uses <paramref name="blend"/> from <paramref name="from"/> to <paramref name="to"/>; null on either side stands
    /// for any camera. The exact pair wins over a one-sided entry, "from" entries over "to" entries, and all over
    /// <see cref="defaultBlend"/>. Setting a pair again replaces its blend.
    /// </summary>
    public void SetBlend(VirtualCamera? from, VirtualCamera? to, CameraBlend blend)
    {
        for (int i = 0; i < _overrides.Count; i++)
        {
            if (_overrides[i].from != from || _overrides[i].to != to) continue;
            _overrides[i] = new BlendOverride { from = from, to = to, blend = blend };
            return;
        }
        _overrides.Add(new BlendOverride { from = from, to = to, blend = blend });
    }

    public void ClearBlends() => _overrides.Clear();

    /// <summary>The blend this brain uses from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public CameraBlend GetBlend(VirtualCamera? from, VirtualCamera to)
    {
        int bestRank = 0;
        var best = defaultBlend;
        for (int i = 0; i < _overrides.Count; i++)
        {
            var o = _overrides[i];
            int rank;
            if (o.from != null && o.to != null) rank = o.from == from && o.to == to ? 3 : 0;
            else if (o.from != null) rank = o.from == from ? 2 : 0;
            else if (o.to != null) rank = o.to == to ? 1 : 0;
            else rank = 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = o.blend;
            }
        }
        return best;
    }

    protected internal override void OnEnable()
    {
        if (_installed) return;
        world.AddSystem(TickPhase.EndOfFrame, this);
        _installed = true;
    }

    protected internal override void OnDisable()
    {
        if (!_installed) return;
        world.RemoveSystem(TickPhase.EndOfFrame, this);
        _installed = false;
    }

    void ITickSystem.Tick(World w)
    {
        if (!isActiveAndEnabled) return;
        AdvanceShake(w.time.unscaledDeltaTime);
        Step(ignoreTimeScale ? w.time.unscaledDeltaTime : w.time.deltaTime);
    }

    /// <summary>One frame of the brain; the world calls it at the end of every tick.</summary>
    void Step(float deltaSeconds)
    {
        var registry = world.virtualCameras;
        registry.UpdateStates(world.time.frameCount, deltaSeconds);
        var camera = outputCamera;
        var next = registry.GetHighestPriority();

        if (next != _active)
        {
            if (next != null) Switch(next, camera);
            else
            {
                // Nothing is live: hold the view where it is until a camera takes it again.
                _active = null;
                _blending = false;
                _blendFromCamera = null;
            }
        }
        else if (_blending)
        {
            _blendElapsed += deltaSeconds;
        }

        if (_active == null) return;

        CameraPose pose;
        bool finished = false;
        if (_blending)
        {
            if (_blendElapsed + DurationTolerance >= _blend.durationSeconds)
            {
                _blending = false;
                finished = true;
                pose = _active.state;
            }
            else
            {
                var from = _blendFromCamera != null ? _blendFromCamera.state : _blendFromSnapshot;
                float t = Tweens.Easing.Evaluate(_blend.easing, (float)(_blendElapsed / _blend.durationSeconds));
                pose = CameraPose.Lerp(from, _active.state, t);
            }
        }
        else pose = _active.state;

        Write(pose, camera);
        if (finished)
        {
            var from = _blendFromReported;
            _blendFromCamera = null;
            _blendFromReported = null;
            onBlendFinished.Dispatch(from, _active);
        }
        onCameraUpdated.Dispatch();
    }

    void Switch(VirtualCamera next, Camera? camera)
    {
        var outgoing = _active;
        _active = next;
        if (!_hasOutput)
        {
            // The very first view is a cut: there is nothing on screen to blend from.
            _blending = false;
            onCameraActivated.Dispatch(next, outgoing);
            return;
        }

        var blend = GetBlend(outgoing, next);
        if (blend.isCut)
        {
            _blending = false;
            _blendFromCamera = null;
            onCameraActivated.Dispatch(next, outgoing);
            return;
        }

        if (_blending || outgoing == null || outgoing.isDestroyed)
        {
            // Mid-blend (or from no camera) the only honest start is the view on screen now.
            _blendFromCamera = null;
            _blendFromSnapshot = CurrentView(camera);
        }
        else
        {
            _blendFromCamera = outgoing;
        }
        _blendFromReported = outgoing;
        _blend = blend;
        _blendElapsed = 0;
        _blending = true;
        onCameraActivated.Dispatch(next, outgoing);
        // A listener above may already have switched cameras again; report only a blend that is still running.
        if (_blending && _active == next) onBlendStarted.Dispatch(outgoing, next);
    }

    CameraPose CurrentView(Camera? camera)
    {
        if (camera == null) return outputPose;
        var t = camera.transform;
        return new CameraPose(t.position - _shakeOffset, t.rotation, camera.orthographicSize);
    }

    void Write(in CameraPose pose, Camera? camera)
    {
        outputPose = pose;
        _hasOutput = true;
        _shakeOffset = _shake == Vector2.Zero ? Vector3.Zero
            : Vector3.Transform(Vector3.UnitX, pose.rotation) * _shake.X + Vector3.Transform(Vector3.UnitY, pose.rotation) * _shake.Y;
        if (camera == null) return;
        camera.transform.SetPositionAndRotation(pose.position + _shakeOffset, pose.rotation);
        camera.orthographicSize = pose.orthographicSize;
    }
}
