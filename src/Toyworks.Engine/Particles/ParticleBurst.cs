using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Particles;

/// <summary>
/// A one-shot spray of small meshes (a puff of smoke, sparks, confetti): <see cref="Play"/> throws
/// <see cref="count"/> particles out of the object's origin inside a cone around its local up axis; each flies for
/// its own lifetime under gravity and drag, growing or shrinking and changing colour, and the burst stops when the
/// last one dies. A stopped burst tells <see cref="stopped"/> and, with <see cref="returnToPool"/> set, goes back to
/// that pool by itself.
/// <para>
/// Each particle is a child object with a <see cref="MeshRenderer"/> sharing one mesh, so every particle of every
/// burst of a kind draws in one instanced batch, and meshes stay immutable as the renderer expects. The children are
/// made on the first play and reused afterwards; hidden particles are made invisible rather than deactivated, which
/// keeps them in the render registry and out of the hook lists. Particles live in the burst's local space: they move
/// with the object, and gravity is turned into that space when the burst starts.
/// </para>
/// Randomness comes from the burst's own small generator, seeded per burst, so visual effects never draw from the
/// game's random source and a run of the game stays the same with or without them. After its first play, playing,
/// updating and stopping a burst allocates nothing.
/// </summary>
public sealed class ParticleBurst : Component, IPoolable
{
    static readonly Lazy<Mesh> s_defaultCube = new(() => MeshBuilder.Box(Vector3.One, Color.white, "ParticleCube"));

    // Bursts without a seed of their own are numbered per world, so a run's effects are the same whatever else runs
    // in the process.
    sealed class SeedCounter
    {
        public uint next;
    }

    struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public Vector3 spinAxis;
        public float spinDegreesPerSecond;
        public float ageSeconds;
        public float lifetimeSeconds;
        public float sizeFactor;
        public bool alive;
    }

    public int count = 10;
    public float lifetimeMin = 0.4f;
    public float lifetimeMax = 0.7f;

    /// <summary>Launch speed in units per second, drawn per particle.</summary>
    public float speedMin = 1f;
    public float speedMax = 2f;

    /// <summary>Half-angle in degrees of the launch cone around the local up axis (90: a half dome, 180: every way).</summary>
    public float spreadDegrees = 60f;

    /// <summary>Particles start anywhere within this radius of the origin.</summary>
    public float emitRadius;

    /// <summary>World-space acceleration in units per second squared; a rising puff has a small upward one.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Share of the velocity lost per second (linear drag); smoke slows sharply, sparks hardly.</summary>
    public float drag;

    /// <summary>Uniform scale at birth and at death; each particle's size is also multiplied by a factor drawn from 1 − <see cref="sizeJitter"/> to 1.</summary>
    public float startScale = 0.2f;
    public float endScale;
    public float sizeJitter = 0.3f;

    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Spin in degrees per second, drawn per particle about a random axis.</summary>
    public float spinMin;
    public float spinMax = 180f;

    /// <summary>The mesh of every particle; a unit cube when not set.</summary>
    public Mesh? mesh;

    /// <summary>Run on unscaled time, for effects that play while the game is paused.</summary>
    public bool useUnscaledTime;

    /// <summary>When set, the burst hands its object back to this pool once it has stopped.</summary>
    public string? returnToPool;

    /// <summary>Heard once per play when the last particle has died (not when <see cref="Stop"/> cuts it short).</summary>
    public Action<ParticleBurst>? stopped;

    /// <summary>Zero: a seed of its own, different for every burst.</summary>
    public uint seed;

    Particle[] _particles = Array.Empty<Particle>();
    MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    Transform[] _transforms = Array.Empty<Transform>();
    int _active;
    uint _rng;
    float _elapsedSeconds;
    float _durationSeconds;
    Vector3 _localGravity;

    public bool isPlaying { get; private set; }

    /// <summary>Seconds since the current play started.</summary>
    public float elapsedSeconds => _elapsedSeconds;

    /// <summary>When the current play ends: the longest lifetime drawn for its particles.</summary>
    public float durationSeconds => _durationSeconds;

    /// <summary>Particles still flying.</summary>
    public int aliveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active; i++)
                if (_particles[i].alive) n++;
            return n;
        }
    }

    /// <summary>The unit cube particles use when no mesh is given.</summary>
    public static Mesh defaultCube => s_defaultCube.Value;

    protected internal override void Awake() => Seed();

    void Seed()
    {
        if (_rng != 0) return;
        if (seed == 0) seed = ++world.Local<SeedCounter>().next * 2654435761u;
        _rng = seed | 1u;
    }

    /// <summary>Starts the burst afresh (a burst still playing starts over).</summary>
    public void Play()
    {
        if (count < 0) throw new InvalidOperationException($"{this} has a particle count of {count}; it must be zero or more.");
        if (lifetimeMax < lifetimeMin || lifetimeMin < 0f)
            throw new InvalidOperationException($"{this} has lifetimes {lifetimeMin}..{lifetimeMax}; the range must be non-negative and in order.");
        Seed();
        EnsureParticles(count);
        _active = count;
        _elapsedSeconds = 0f;
        _durationSeconds = 0f;
        _localGravity = Vector3.Transform(gravity, Quaternion.Inverse(transform.rotation));

        float cosSpread = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * (MathF.PI / 180f));
        for (int i = 0; i < _active; i++)
        {
            ref var p = ref _particles[i];
            // Uniform over the cone's cap of the unit sphere: cos θ uniform between cos(spread) and 1.
            float cosTheta = Lerp(cosSpread, 1f, Next01());
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = Next01() * MathF.Tau;
            var dir = new Vector3(MathF.Cos(phi) * sinTheta, cosTheta, MathF.Sin(phi) * sinTheta);
            p.position = emitRadius > 0f ? dir * (emitRadius * Next01()) : Vector3.Zero;
            p.velocity = dir * Lerp(speedMin, speedMax, Next01());
            p.lifetimeSeconds = Lerp(lifetimeMin, lifetimeMax, Next01());
            p.ageSeconds = 0f;
            p.sizeFactor = 1f - sizeJitter * Next01();
            p.spinDegreesPerSecond = Lerp(spinMin, spinMax, Next01());
            var axis = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f);
            p.spinAxis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitY;
            p.alive = true;
            if (p.lifetimeSeconds > _durationSeconds) _durationSeconds = p.lifetimeSeconds;

            var r = _renderers[i];
            r.mesh = mesh ?? defaultCube;
            r.visible = true;
            Place(i, ref p);
        }
        for (int i = _active; i < _renderers.Length; i++) _renderers[i].visible = false;
        isPlaying = true;
        if (_active == 0) Finish();
    }

    /// <summary>Stops at once and hides every particle; <see cref="stopped"/> is not told, the pool is not returned to.</summary>
    public void Stop()
    {
        isPlaying = false;
        for (int i = 0; i < _renderers.Length; i++) _renderers[i].visible = false;
        for (int i = 0; i < _active; i++) _particles[i].alive = false;
    }

    protected internal override void Update()
    {
        if (!isPlaying) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        _elapsedSeconds += dt;
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < _active; i++)
        {
            ref var p = ref _particles[i];
            if (!p.alive) continue;
            p.ageSeconds += dt;
            if (p.ageSeconds >= p.lifetimeSeconds)
            {
                p.alive = false;
                _renderers[i].visible = false;
                continue;
            }
            p.velocity = (p.velocity + _localGravity * dt) * keep;
            p.position += p.velocity * dt;
            Place(i, ref p);
        }
        if (_elapsedSeconds >= _durationSeconds) Finish();
    }

    void Finish()
    {
        Stop();
        stopped?.Invoke(this);
        if (returnToPool != null && !sceneObject.isDestroyed)
        {
            var pool = world.pools.GetPool(returnToPool);
            if (pool != null && pool.IsSpawned(sceneObject)) world.pools.Despawn(sceneObject, returnToPool);
        }
    }

    void Place(int i, ref Particle p)
    {
        float t = p.lifetimeSeconds > 0f ? MathF.Min(1f, p.ageSeconds / p.lifetimeSeconds) : 1f;
        var tr = _transforms[i];
        tr.localPosition = p.position;
        tr.localScale = new Vector3(Lerp(startScale, endScale, t) * p.sizeFactor);
        tr.localRotation = Quaternion.CreateFromAxisAngle(p.spinAxis, p.spinDegreesPerSecond * p.ageSeconds * (MathF.PI / 180f));
        _renderers[i].color = Color.LerpUnclamped(startColor, endColor, t);
    }

    void EnsureParticles(int n)
    {
        if (_particles.Length < n) Array.Resize(ref _particles, n);
        if (_renderers.Length >= n) return;
        int old = _renderers.Length;
        Array.Resize(ref _renderers, n);
        Array.Resize(ref _transforms, n);
        for (int i = old; i < n; i++)
        {
            var child = sceneObject.CreateChild("Particle");
            var r = child.AddComponent<MeshRenderer>();
            r.visible = false;
            _renderers[i] = r;
            _transforms[i] = child.transform;
        }
    }

    /// <summary>Taken from a pool: nothing left over from the last play shows until the owner plays it.</summary>
    public void OnSpawned() => Stop();

    public void OnDespawned() => Stop();

    // xorshift32: a few instructions per number and no allocation, plenty for where a puff's cubes go.
    float Next01()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
