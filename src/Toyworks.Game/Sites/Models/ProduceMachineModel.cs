using System.Collections.Concurrent;
using Toyworks.Engine.Animation;
using Toyworks.Engine.Particles;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.Sites.Models;

/// <summary>
/// The toy machine: a press in its toy line's colour with a hopper on top, a chimney that smokes while it runs, a
/// beacon that blinks and a gear that turns while it works, a belt that brings the ingredients in from the left and
/// a chute that drops the finished toys out at the front.
/// About 2.4 units long, 1.4 deep and 2.2 tall, standing on its origin and facing +Z.
/// </summary>
public static class ProduceMachineModel
{
    public static readonly Vector3 IngredientStartLocal = new(-1.5f, 0.62f, 0f);
    public static readonly Vector3 IngredientStopLocal = new(-0.35f, 0.62f, 0f);
    public static readonly Vector3 SpawnLocal = new(0.2f, 0.7f, 0.8f);

    public const string LampName = "Lamp";
    public const string GearName = "Gear";

    /// <summary>
    /// The beacon on the cap's front-left corner and the gear lying on the cap beside the hopper: the top is what the
    /// high camera sees of a machine whatever way it faces, and a worker standing at its side hides neither.
    /// </summary>
    static readonly Vector3 LampLocal = new(-0.38f, 1.66f, 0.46f);
    static readonly Vector3 GearLocal = new(0.5f, 1.7f, 0.24f);

    static readonly ConcurrentDictionary<ToyLineKind, Mesh> s_bodies = new();
    static readonly Lazy<Mesh> s_lamp = new(BuildLamp);
    static readonly Lazy<Mesh> s_gear = new(BuildGear);
    static readonly Lazy<Mesh> s_belt = new(BuildBelt);
    static readonly Lazy<Mesh> s_ingredient = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.22f, 0.2f, 0.22f), SiteMeshes.Cream)
        .AddBox(new Vector3(0f, 0.21f, 0f), new Vector3(0.12f, 0.03f, 0.12f), SiteMeshes.Gold)
        .Build("Ingredient"));

    /// <summary>The blank that rides the belt into the machine; copies live in the pool "Ingredient".</summary>
    public static readonly Prefab IngredientPrefab = new("Ingredient", static obj => obj.AddComponent(new MeshRenderer { mesh = s_ingredient.Value }));

    /// <summary>The smoke of a running machine: a few grey cubes that rise and fade from the chimney.</summary>
    static ParticleBurst Smoke() => new()
    {
        count = 6,
        lifetimeMin = 0.6f,
        lifetimeMax = 1.0f,
        speedMin = 0.6f,
        speedMax = 1.1f,
        spreadDegrees = 20f,
        emitRadius = 0.08f,
        gravity = new Vector3(0f, 0.6f, 0f),
        drag = 1.5f,
        startScale = 0.18f,
        endScale = 0.35f,
        startColor = Color.FromHex("#E6E6E6"),
        endColor = new Color(0.85f, 0.85f, 0.85f, 0f),
    };

    /// <summary>Builds a machine of <paramref name="line"/> under <paramref name="parent"/>, with its belt, nodes, animator and smoke.</summary>
    public static ProduceMachine Build(Transform parent, ToyLineKind line, Vector3 localPosition)
    {
        var obj = parent.sceneObject.CreateChild("ProduceMachine", localPosition);
        var t = obj.transform;
        var body = SiteMeshes.Part(t, "Body", s_bodies.GetOrAdd(line, BuildBody));
        SiteMeshes.Part(t, "Belt", s_belt.Value);
        var chimney = SiteMeshes.Node(t, "Chimney", new Vector3(0.55f, 2.2f, -0.35f));
        var smoke = chimney.sceneObject.AddComponent(Smoke());
        // The beacon and the gear ride on the body, so they pump with it.
        var lamp = SiteMeshes.Part(body.transform, LampName, s_lamp.Value, LampLocal).GetComponent<MeshRenderer>()!;
        lamp.color = MachineShaker.LampOff;
        var gear = SiteMeshes.Part(body.transform, GearName, s_gear.Value, GearLocal);
        var animator = obj.AddComponent(new Animator());
        obj.AddComponent(new MachineShaker { animator = animator, body = body.transform, lamp = lamp, gear = gear.transform });
        return obj.AddComponent(new ProduceMachine
        {
            machineAnimator = animator,
            smokeFx = smoke,
            ingredientTemplate = IngredientPrefab,
            ingredientStart = SiteMeshes.Node(t, "IngredientStart", IngredientStartLocal),
            ingredientStop = SiteMeshes.Node(t, "IngredientStop", IngredientStopLocal),
            spawnTrans = SiteMeshes.Node(t, "SpawnTrans", SpawnLocal),
        });
    }

    /// <summary>The machine's body in the colour of <paramref name="line"/> (shared with every machine of that line).</summary>
    public static Mesh Body(ToyLineKind line) => s_bodies.GetOrAdd(line, BuildBody);

    static Mesh BuildBody(ToyLineKind line)
    {
        var c = ToyLine.ColorOf(line);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.2f, 0.08f, 0f), new Vector3(1.5f, 0.16f, 1.3f), SiteMeshes.SteelDark); // plinth
        b.AddBox(new Vector3(0.2f, 0.85f, 0f), new Vector3(1.3f, 1.4f, 1.1f), c); // press housing
        b.AddBox(new Vector3(0.2f, 0.95f, 0.56f), new Vector3(0.8f, 0.5f, 0.04f), SiteMeshes.Glass); // window
        b.AddBox(new Vector3(0.2f, 1.6f, 0f), new Vector3(1.4f, 0.12f, 1.2f), SiteMeshes.Steel); // cap
        b.AddCone(SiteMeshes.Turned(180f, 0f, -0.1f, 2.15f, 0f), 0.38f, 0.5f, 8, SiteMeshes.Steel); // hopper
        b.AddCylinder(new Vector3(0.55f, 1.9f, -0.35f), 0.1f, 0.6f, 8, SiteMeshes.SteelDark); // chimney
        b.AddBox(new Vector3(-0.47f, 0.62f, 0f), new Vector3(0.06f, 0.35f, 0.5f), SiteMeshes.Belt); // intake mouth
        b.AddBox(SiteMeshes.Turned(25f, 0f, 0.2f, 0.45f, 0.72f), new Vector3(0.5f, 0.05f, 0.5f), SiteMeshes.Steel); // chute
        for (int i = 0; i < 3; i++)
            b.AddCylinder(SiteMeshes.Turned(90f, 0f, -0.15f + 0.35f * i, 1.35f, 0.56f), 0.07f, 0.04f, 8, SiteMeshes.Cream); // dials
        return b.Build("ProduceMachine." + line);
    }

    /// <summary>A beacon dome on a dark socket; built white so the renderer's tint lights it or puts it out.</summary>
    static Mesh BuildLamp()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0.04f, 0f), 0.13f, 0.08f, 10, Color.FromHex("#5A606A"));
        b.AddSphere(new Vector3(0f, 0.1f, 0f), 0.11f, Color.white, 10, 5);
        return b.Build("ProduceMachine.Lamp");
    }

    /// <summary>A toothed wheel lying flat (its axle along Y), centred on its origin.</summary>
    static Mesh BuildGear()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.2f, 0.06f, 12, SiteMeshes.Gold);
        b.AddCylinder(new Vector3(0f, 0.02f, 0f), 0.06f, 0.08f, 8, SiteMeshes.SteelDark);
        const int Teeth = 8;
        for (int i = 0; i < Teeth; i++)
        {
            float a = MathF.Tau * i / Teeth;
            var tooth = Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.23f, 0f, MathF.Sin(a) * 0.23f);
            b.AddBox(tooth, new Vector3(0.08f, 0.06f, 0.07f), SiteMeshes.Gold);
        }
        // A spoke so a turn can be seen where the teeth blur together.
        b.AddBox(new Vector3(0.1f, 0.035f, 0f), new Vector3(0.16f, 0.02f, 0.04f), SiteMeshes.SteelDark);
        return b.Build("ProduceMachine.Gear");
    }

    static Mesh BuildBelt()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(-0.95f, 0.56f, 0f), new Vector3(1.2f, 0.08f, 0.5f), SiteMeshes.Belt);
        for (int i = 0; i < 4; i++)
        {
            float x = -1.45f + 0.33f * i;
            b.AddCylinder(SiteMeshes.Turned(90f, 0f, x, 0.5f, 0f), 0.05f, 0.52f, 8, SiteMeshes.Steel); // rollers
            b.AddBox(new Vector3(x, 0.25f, 0.2f), new Vector3(0.06f, 0.5f, 0.06f), SiteMeshes.SteelDark); // legs
            b.AddBox(new Vector3(x, 0.25f, -0.2f), new Vector3(0.06f, 0.5f, 0.06f), SiteMeshes.SteelDark);
        }
        return b.Build("ProduceMachine.Belt");
    }
}

/// <summary>
/// The running machine's look, while the animator's "Running" is above zero: the press housing pumps (harder during
/// a burst), the beacon blinks and the side gear turns. All three follow the world's clock, so the same moment looks
/// the same however the frames fall; when the machine idles the housing settles, the beacon goes out and the gear
/// stops where it is. Touches only transforms and a tint: nothing is built or allocated per frame.
/// </summary>
public sealed class MachineShaker : Component
{
    const float PumpPerSecond = 9f;
    const float Squash = 0.03f;
    const float BlinksPerSecond = 1.6f;
    const float GearTurnsPerSecond = 0.45f;

    public static readonly Color LampOn = Color.FromHex("#FFE066");
    public static readonly Color LampOff = Color.FromHex("#6E6A5A");

    public Animator? animator;
    public Transform? body;
    public MeshRenderer? lamp;
    public Transform? gear;

    bool _moving;
    float _gearAngle;
    double _lastTime;

    /// <summary>Whether the machine shows its running look this frame.</summary>
    public bool isAnimating => _moving;

    protected override void LateUpdate()
    {
        if (animator == null) return;
        float running = animator.GetFloat(AnimatorParam.Running);
        double now = Time.timeAsDouble;
        if (running <= 0f)
        {
            if (_moving)
            {
                _moving = false;
                if (body != null) body.localScale = Vector3.One;
                if (lamp != null) lamp.color = LampOff;
            }
            _lastTime = now;
            return;
        }
        float dt = _moving ? (float)(now - _lastTime) : 0f;
        _moving = true;
        _lastTime = now;

        if (body != null)
        {
            float s = MathF.Sin((float)(now * PumpPerSecond % MathF.Tau)) * Squash * running;
            body.localScale = new Vector3(1f - s * 0.5f, 1f + s, 1f - s * 0.5f);
        }
        // The blink keeps its rate in a burst; it is the pump and the gear that speed up.
        if (lamp != null) lamp.color = now * BlinksPerSecond % 1.0 < 0.5 ? LampOn : LampOff;
        if (gear != null)
        {
            _gearAngle = (_gearAngle + dt * GearTurnsPerSecond * MathF.Tau * running) % MathF.Tau;
            gear.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _gearAngle);
        }
    }
}
