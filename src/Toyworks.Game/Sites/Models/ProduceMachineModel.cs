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
/// belt that brings the ingredients in from the left and a chute that drops the finished toys out at the front.
/// About 2.4 units long, 1.4 deep and 2.2 tall, standing on its origin and facing +Z.
/// </summary>
public static class ProduceMachineModel
{
    public static readonly Vector3 IngredientStartLocal = new(-1.5f, 0.62f, 0f);
    public static readonly Vector3 IngredientStopLocal = new(-0.35f, 0.62f, 0f);
    public static readonly Vector3 SpawnLocal = new(0.2f, 0.7f, 0.8f);

    static readonly ConcurrentDictionary<ToyLineKind, Mesh> s_bodies = new();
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
        var animator = obj.AddComponent(new Animator());
        obj.AddComponent(new MachineShaker { animator = animator, body = body.transform });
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
        b.AddBox(new Vector3(0.65f, 1.25f, 0.57f), new Vector3(0.12f, 0.12f, 0.03f), SiteMeshes.Gold); // lamp
        for (int i = 0; i < 3; i++)
            b.AddCylinder(SiteMeshes.Turned(90f, 0f, -0.15f + 0.35f * i, 1.35f, 0.56f), 0.07f, 0.04f, 8, SiteMeshes.Cream); // dials
        return b.Build("ProduceMachine." + line);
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

/// <summary>Makes the press housing pump while the machine runs, harder during a burst: the animator's "Running".</summary>
public sealed class MachineShaker : Component
{
    const float PumpPerSecond = 9f;
    const float Squash = 0.03f;

    public Animator? animator;
    public Transform? body;
    float _phase;

    protected override void LateUpdate()
    {
        if (animator == null || body == null) return;
        float running = animator.GetFloat(AnimatorParam.Running);
        if (running <= 0f)
        {
            if (_phase != 0f)
            {
                _phase = 0f;
                body.localScale = Vector3.One;
            }
            return;
        }
        _phase += Time.deltaTime * PumpPerSecond * running;
        float s = MathF.Sin(_phase) * Squash * running;
        body.localScale = new Vector3(1f - s * 0.5f, 1f + s, 1f - s * 0.5f);
    }
}
