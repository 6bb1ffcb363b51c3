/*
 * Checks the built character figure: its walking, carrying and drinking poses, its size, its
 * looks, and that animating it makes no garbage. A test builds a figure under a new object, sets
 * animator parameters, ticks the world and then reads part rotations or renderers. Parameters take
 * effect during a tick, so measuring comes after at least one. Angles are measured from the parts
 * themselves, which ties the tests to visible movement and not to the animator's inner values.
 */
using Toyworks.Engine.Animation;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Fx;

namespace Toyworks.Game.Tests.Characters.Models;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps the
/// allocation count below steadier.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class CharacterFigureTests
{
    const float Step = 1f / 60f;

    readonly World _world = new(new WorldOptions
    {
        clock = new FakeClock(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero)),
        logSink = new MemoryLogSink(),
    });

    CharacterFigure Figure(FigureLook look, Vector3 at = default)
    {
        var character = _world.CreateObject("Character");
        character.transform.position = at;
        return CharacterFigure.Build(character.transform, look);
    }

    void RunFor(float seconds) => _world.RunFor(seconds, Step);

    static Transform Part(CharacterFigure f, string name) => f.animator.FindPart(name)!;

    /// <summary>Degrees the part has turned forward from hanging straight down (arms and legs hang along −Y).</summary>
    static float ForwardDegrees(Transform part)
    {
        // An unrotated part gives (0, -1, 0) and so atan2(0, 1) = 0°. One raised straight ahead
        // gives (0, 0, 1) and so atan2(1, 0) = 90°.
        var down = Vector3.Transform(-Vector3.UnitY, part.localRotation);
        return MathF.Atan2(down.Z, -down.Y) * (180f / MathF.PI);
    }

    /// <summary>The widest forward-and-back swing of a leg over a second, in degrees.</summary>
    float LegSwingOverASecond(CharacterFigure f)
    {
        var leg = Part(f, CharacterFigure.LegLeft);
        float min = float.MaxValue, max = float.MinValue;
        // Sixty ticks of 1/60 s make the second. The result is the full range, so a leg going from
        // -20° to 20° gives 40.
        for (int i = 0; i < 60; i++)
        {
            _world.Tick(Step);
            float a = ForwardDegrees(leg);
            min = MathF.Min(min, a);
            max = MathF.Max(max, a);
        }
        return max - min;
    }

    // Columns: the speed parameter "Run", whether the legs swing.
    public static readonly TheoryData<float, bool> Speeds = new()
    {
        { 0f, false },
        { 0.04f, false },
        { 0.3f, true },
        { 1f, true },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Legs_swing_only_when_the_speed_is_above_the_threshold(float run, bool swings)
    {
        var f = Figure(FigureLook.Player);
        f.animator.SetFloat(AnimatorParam.Run, run);
        // Half a second lets the pose settle, so the change from standing is not measured as a
        // swing.
        RunFor(0.5f);

        float swing = LegSwingOverASecond(f);
        // The limits of 25° and 1° lie far apart, so a leg that merely trembles or swings weakly
        // fails in both cases.
        if (swings) Assert.True(swing > 25f, $"legs swing {swing}° at speed {run}");
        else Assert.True(swing < 1f, $"legs swing {swing}° at speed {run}");
    }

    [Fact]
    public void A_customer_walking_with_the_bool_run_swings_its_legs()
    {
        var f = Figure(FigureLook.RandomCustomer(new Random(3)));
        // Customers set Run as a bool and not as a speed, and the pose must accept either form.
        f.animator.SetBool(AnimatorParam.Run, true);
        RunFor(0.5f);
        Assert.True(LegSwingOverASecond(f) > 25f);
    }

    [Fact]
    public void Running_swings_the_legs_wider_than_walking()
    {
        var walker = Figure(FigureLook.Staff);
        var runner = Figure(FigureLook.Staff, new Vector3(3f, 0f, 0f));
        walker.animator.SetFloat(AnimatorParam.Run, 0.2f);
        runner.animator.SetFloat(AnimatorParam.Run, 1f);
        RunFor(0.5f);
        // The runner is measured first and the walker in the following second. That is fair
        // because both keep their speed all the while.
        Assert.True(LegSwingOverASecond(runner) > LegSwingOverASecond(walker) + 10f);
    }

    [Fact]
    public void The_carry_layer_brings_the_arms_forward_in_proportion_to_its_weight()
    {
        var f = Figure(FigureLook.Player);
        var arm = Part(f, CharacterFigure.ArmRight);
        // Sets the weight and ticks just once, so the arm must reach its new angle within that
        // frame.
        float ArmAt(float weight)
        {
            f.animator.SetLayerWeight(CharacterPose.CarryLayer, weight);
            _world.Tick(Step);
            return ForwardDegrees(arm);
        }
        RunFor(0.5f);

        float none = ArmAt(0f), half = ArmAt(0.5f), full = ArmAt(1f);
        Assert.InRange(none, -3f, 3f);
        Assert.InRange(full, 75f, 85f);
        // Half weight must give the midpoint within 2°: with 0° at none and 80° at full, between
        // 38° and 42°.
        Assert.InRange(half, (none + full) / 2f - 2f, (none + full) / 2f + 2f);
    }

    [Fact]
    public void The_drink_trigger_raises_the_right_hand_to_the_mouth_and_is_consumed()
    {
        var f = Figure(FigureLook.LankaWorker);
        var hand = Part(f, CharacterFigure.ArmRight).GetChild(0);
        // Read before the trigger is set, so it is the height of the hand at rest.
        float restHeight = hand.TransformPoint(FigureHandCentre).Y;
        f.animator.SetTrigger(AnimatorParam.Drink);
        RunFor(1f);

        Assert.Equal(PoseState.Drink, f.pose.state);
        Assert.False(f.animator.IsTriggerSet(AnimatorParam.Drink));
        Assert.True(hand.TransformPoint(FigureHandCentre).Y > restHeight + 0.6f);

        // The new trigger arrives while the figure is still in Drink, so Work must be able to take
        // over from it.
        f.animator.SetTrigger(AnimatorParam.Work);
        RunFor(0.5f);
        Assert.Equal(PoseState.Work, f.pose.state);
    }

    /// <summary>
    /// A point in the space of the arm's first child, 0.45 below that child's origin.
    /// TransformPoint turns it into a world position.
    /// </summary>
    static readonly Vector3 FigureHandCentre = new(0f, -0.45f, 0f);

    [Fact]
    public void A_figure_stands_about_one_point_seven_units_tall_on_its_origin()
    {
        var f = Figure(FigureLook.Player);
        RunFor(0.1f);
        var renderers = new List<MeshRenderer>();
        f.sceneObject.GetComponentsInChildren(renderers);
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in renderers)
        {
            // Hidden parts, such as the backpack on looks without one, must not count towards the
            // height.
            if (r.mesh == null || !r.visible) continue;
            var m = r.transform.localToWorldMatrix;
            // Each vertex is taken to world space, so the measure covers the posed figure and not
            // just the origins of its parts.
            foreach (var p in r.mesh.positions)
            {
                float y = Vector3.Transform(p, m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        Assert.InRange(low, -0.03f, 0.03f);
        Assert.InRange(high, 1.6f, 1.85f);
    }

    [Fact]
    public void Figures_of_different_looks_share_their_meshes()
    {
        var a = Figure(FigureLook.RandomCustomer(new Random(1)));
        var b = Figure(FigureLook.GrabboWorker);
        var ra = new List<MeshRenderer>();
        var rb = new List<MeshRenderer>();
        a.sceneObject.GetComponentsInChildren(ra);
        b.sceneObject.GetComponentsInChildren(rb);
        // Equal counts show that both looks have the same set of renderers. They differ in colour
        // and visibility, while the meshes are shared by reference.
        Assert.Equal(ra.Count, rb.Count);
        Assert.Same(ra[0].mesh, rb[0].mesh);
        Assert.Same(Part(a, CharacterFigure.Head).sceneObject.GetComponent<MeshRenderer>()!.mesh, Part(b, CharacterFigure.Head).sceneObject.GetComponent<MeshRenderer>()!.mesh);
        Assert.NotEqual(Part(a, CharacterFigure.Torso).sceneObject.GetComponent<MeshRenderer>()!.color, Part(b, CharacterFigure.Torso).sceneObject.GetComponent<MeshRenderer>()!.color);
    }

    [Fact]
    public void The_same_seed_dresses_the_same_customer()
    {
        // Each call gets its own generator, since a shared one would have moved on by the second
        // call.
        Assert.Equal(FigureLook.RandomCustomer(new Random(42)), FigureLook.RandomCustomer(new Random(42)));
    }

    [Fact]
    public void Twenty_animated_figures_and_a_puff_allocate_nothing_per_frame()
    {
        var figures = new List<CharacterFigure>();
        var random = new Random(5);
        // Lays the figures out five to a row: number 7 stands at x = 2, z = 1.
        for (int i = 0; i < 20; i++) figures.Add(Figure(FigureLook.RandomCustomer(random), new Vector3(i % 5, 0f, i / 5)));
        int[] triggers = { AnimatorParam.Work, AnimatorParam.Drink, AnimatorParam.Playing, AnimatorParam.Hungry };
        int frame = 0;
        void Frame()
        {
            frame++;
            for (int i = 0; i < figures.Count; i++)
            {
                var a = figures[i].animator;
                // Each figure runs for 45 frames and stands for 45, shifted by its index, so
                // starts and stops are spread over the frames.
                a.SetFloat(AnimatorParam.Run, (frame + i) % 90 < 45 ? 0.8f : 0f);
                a.SetFloat(AnimatorParam.Patin, i % 4 == 0 ? 1f : 0f);
                a.SetLayerWeight(CharacterPose.CarryLayer, (i & 1) == 0 ? 1f : 0.5f);
                a.SetFloat(AnimatorParam.Talk, (frame / 60 + i) % 4);
                // Figure 3 is triggered at frame 47, since 47 + 3 = 50, and then every 50 frames,
                // always with the fourth trigger.
                if ((frame + i) % 50 == 0) a.SetTrigger(triggers[i % triggers.Length]);
            }
            if (frame % 40 == 0) Effects.PlayPoofFx(_world, new Vector3(frame % 7, 0.3f, 0f));
            _world.Tick(Step);
        }
        // Four seconds of warm-up let pools fill, lists grow and code compile, so these one-off
        // costs stay out of the count.
        for (int i = 0; i < 240; i++) Frame();

        // Garbage made per frame shows in every stretch; the runtime's own one-off work on this thread (seen only
        // when many tests run at once) does not, so one clean stretch of three is the proof.
        var stretches = new long[3];
        for (int s = 0; s < stretches.Length; s++)
        {
            // This counter covers the current thread alone, so work on other threads is not
            // counted. The message below is built after measuring.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) Frame();
            stretches[s] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(Array.IndexOf(stretches, 0L) >= 0, "bytes per 300 frames: " + string.Join(", ", stretches));
    }

    [Theory]
    [InlineData(FigureRole.Staff)]
    [InlineData(FigureRole.GrabboWorker)]
    [InlineData(FigureRole.LankaWorker)]
    [InlineData(FigureRole.HopselWorker)]
    [InlineData(FigureRole.Vip)]
    public void Nobody_else_wears_the_players_backpack_or_cap_colour(FigureRole role)
    {
        var player = FigureLook.Player;
        var other = FigureLook.For(role);
        Assert.True(player.backpack);
        Assert.False(other.backpack);
        Assert.NotEqual(player.hatColor, other.hatColor);
        var random = new Random(7);
        // Customers may wear a cap, or the player's colour on another kind of hat, but not both
        // together. The fixed seed makes each run check the same 200 looks.
        for (int i = 0; i < 200; i++)
        {
            var customer = FigureLook.RandomCustomer(random);
            Assert.False(customer.backpack);
            Assert.False(customer.hat == FigureHat.Cap && customer.hatColor == player.hatColor);
        }
    }

    [Fact]
    public void The_backpack_shows_exactly_on_looks_that_have_one()
    {
        var figure = Figure(FigureLook.Player);
        var renderers = new List<MeshRenderer>();
        figure.sceneObject.GetComponentsInChildren(renderers);
        var pack = renderers.Single(r => r.sceneObject.name == "Backpack");
        Assert.True(pack.visible);
        // The same renderer is checked before and after, so changing the look must hide the pack
        // on the existing figure.
        figure.SetLook(FigureLook.GrabboWorker);
        Assert.False(pack.visible);
    }
}
