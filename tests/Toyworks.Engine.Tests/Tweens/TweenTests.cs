/*
 * Checks the tween manager and the easing functions by stepping a test world frame by frame and
 * comparing values at known frames. A tween is set up by calls chained on the handle the manager
 * returns, then Frames, Tick or RunFor moves time on, and the test reads the transform, captured
 * variable or flag that the tween wrote. The expected frames rest on a step of 1/60 second, so 30
 * frames are half a second. EasingTests calls the curves directly, except for the default easing,
 * which it reads from a running tween.
 */
using System.Numerics;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Scenes;
using Toyworks.Engine.Tweens;

namespace Toyworks.Engine.Tests.Tweens;

/// <summary>
/// xunit runs the classes of one collection one after another, which keeps the classes that count
/// allocated bytes from overlapping.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class TweenTests
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so no tween or object is carried
    /// over from another test.
    /// </summary>
    readonly TestWorld _t = new();
    TweenManager Tweens => _t.world.tweens;

    sealed class Panel : Component, IFadeable
    {
        public float alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Delay and duration add up to 1.5 seconds, or 90 frames. The test stops at frame 29 (inside
    /// the delay), 89 (one short of the end) and 90. The end value is compared without tolerance,
    /// so the last step must write the target itself and not an interpolated near miss.
    /// </summary>
    [Fact]
    public void A_tween_completes_on_the_frame_that_reaches_delay_plus_duration_with_the_exact_end_value()
    {
        var box = _t.Object("box").transform;
        var end = new Vector3(0.1f, 0.7f, -3.3f);
        bool completed = false;
        Vector3 atCompletion = default;
        Tweens.Move(box, end, 1f).SetDelay(0.5f).OnComplete(() =>
        {
            completed = true;
            // Records the position as the callback sees it: the end value must be written before
            // the completion runs.
            atCompletion = box.position;
        });

        _t.Frames(29);
        Assert.Equal(Vector3.Zero, box.position); // still in its delay
        _t.Frames(60);
        Assert.False(completed);
        Assert.NotEqual(end, box.position);

        _t.Frames(1);
        Assert.True(completed);
        Assert.Equal(end, atCompletion);
        Assert.Equal(end, box.position);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void A_linear_tween_is_halfway_at_half_its_duration()
    {
        float value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(EasingType.Linear);

        _t.Frames(30);

        Assert.Equal(5f, value, 3);
    }

    /// <summary>
    /// With the time scale at 0 only unscaled time advances. SetUpdate(true) puts the second tween
    /// on that clock, so it finishes its half second while the first has not left its start scale.
    /// </summary>
    [Fact]
    public void An_unscaled_tween_runs_while_the_game_is_paused_and_a_scaled_one_waits()
    {
        var scaled = _t.Object("scaled").transform;
        var unscaled = _t.Object("unscaled").transform;
        Tweens.Scale(scaled, 2f, 0.5f);
        Tweens.Scale(unscaled, 2f, 0.5f).SetUpdate(true);
        _t.time.timeScale = 0f;

        _t.RunFor(0.5);

        Assert.Equal(Vector3.One, scaled.localScale);
        Assert.Equal(new Vector3(2f), unscaled.localScale);
    }

    /// <summary>
    /// Kill returns how many entries it cancelled: two under "Deliver", a delayed call and a move,
    /// then one under the number 7. Ids may be strings or integers, and scaled and unscaled entries
    /// are both found.
    /// </summary>
    [Fact]
    public void Killing_by_id_cancels_tweens_and_delayed_calls_with_that_id()
    {
        int calls = 0;
        var box = _t.Object().transform;
        Tweens.DelayedCall(1f, () => calls++, unscaled: true).SetId("Deliver");
        Tweens.Move(box, Vector3.One, 1f).SetId("Deliver");
        Tweens.DelayedCall(1f, () => calls += 10).SetId(7);

        Assert.Equal(2, Tweens.Kill("Deliver"));
        Assert.Equal(1, Tweens.Kill(7));
        _t.RunFor(2);

        Assert.Equal(0, calls);
        Assert.Equal(Vector3.Zero, box.position);
        Assert.False(Tweens.IsTweening("Deliver"));
    }

    [Fact]
    public void Killing_by_target_cancels_its_tweens_and_delayed_calls_but_not_others()
    {
        var worker = _t.Add<Host>("worker");
        var other = _t.Add<Host>("other");
        // Adding 1 for the worker and 10 for the other shows which calls ran: exactly 10 means
        // only the other's did.
        int stopped = 0;
        Tweens.DelayedCall(0.5f, () => stopped++, unscaled: true).SetTarget(worker);
        Tweens.DelayedCall(0.5f, () => stopped += 10).SetTarget(other);

        Tweens.Kill(worker);
        _t.RunFor(1);

        Assert.Equal(10, stopped);
    }

    /// <summary>
    /// Ten frames in, the ring is only part of the way to 3. Killing with complete has to jump to
    /// the end and run the callback at once, since no frame is stepped before the asserts.
    /// </summary>
    [Fact]
    public void Killing_with_complete_lands_on_the_end_value_and_runs_the_completion()
    {
        var ring = _t.Object().transform;
        bool completed = false;
        Tweens.Scale(ring, 3f, 1f).OnComplete(() => completed = true);
        _t.Frames(10);

        ring.KillTweens(complete: true);

        Assert.True(completed);
        Assert.Equal(new Vector3(3f), ring.localScale);
    }

    [Fact]
    public void A_paused_tween_is_frozen_and_resumes_where_it_was()
    {
        var machine = _t.Add<Host>("machine");
        var ingredient = _t.Object("ingredient").transform;
        // SetTarget files the move under the machine although it moves the ingredient, so Pause,
        // Play and IsTweening can all be asked by machine.
        Tweens.MoveX(ingredient, 1f, 1f).SetEase(EasingType.Linear).SetTarget(machine);
        _t.Frames(30);

        Assert.Equal(1, Tweens.Pause(machine));
        float frozen = ingredient.position.X;
        _t.Frames(100);
        Assert.Equal(frozen, ingredient.position.X);
        // A paused tween still counts as tweening. The 100 paused frames add nothing to its
        // progress, so 30 more frames after Play finish the one-second move.
        Assert.True(Tweens.IsTweening(machine));

        Tweens.Play(machine);
        _t.Frames(30);
        Assert.Equal(1f, ingredient.position.X);
    }

    /// <summary>
    /// One flag serves both callbacks, so neither an update nor a completion may run once the
    /// object is destroyed. The handle must turn inactive and nothing may be logged.
    /// </summary>
    [Fact]
    public void A_tween_of_a_destroyed_target_dies_quietly()
    {
        var region = _t.Add<Host>("region");
        bool called = false;
        var tween = Tweens.Scale(region.transform, 2f, 1f).OnComplete(() => called = true).OnUpdate(() => called = true);

        _t.world.Destroy(region.sceneObject);
        _t.RunFor(2);

        Assert.False(called);
        Assert.False(tween.IsActive());
        Assert.Empty(_t.log.lines);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_body()
    {
        var first = Tweens.DelayedCall(0f, () => { });
        _t.Frames(2);
        Assert.False(first.IsActive());

        bool fired = false;
        var second = Tweens.DelayedCall(0.1f, () => fired = true);
        // The first call has already ended, so both calls on its handle must do nothing. If either
        // reached the second tween, that one would be stopped and fired would stay false.
        first.Kill();
        first.Pause();
        _t.RunFor(0.2);

        Assert.True(fired);
        Assert.False(second.IsActive());
    }

    [Fact]
    public void A_tween_killed_inside_its_own_callback_ends_safely()
    {
        float value = 0f;
        int completions = 0;
        // Declared before the chain because the callbacks capture the variable. They read it when
        // they run, by which time it holds the real handle.
        Tween tween = default;
        tween = Tweens.To(() => value, v => value = v, 1f, 0.1f)
            .OnUpdate(() => tween.Kill(complete: true))
            .OnComplete(() =>
            {
                completions++;
                tween.Kill();
            });

        _t.Frames(10);

        Assert.Equal(1, completions);
        Assert.Equal(1f, value);
    }

    /// <summary>
    /// Even a zero-length move waits for the step after the one that created it: Y is still 0 after
    /// the first tick and 1 after the second.
    /// </summary>
    [Fact]
    public void A_tween_created_in_a_callback_starts_on_the_next_step()
    {
        var box = _t.Object().transform;
        Tweens.DelayedCall(0f, () => Tweens.MoveY(box, 1f, 0f));

        _t.Tick(); // the delayed call fires and creates a zero-length move
        Assert.Equal(0f, box.position.Y);
        _t.Tick();
        Assert.Equal(1f, box.position.Y);
    }

    /// <summary>
    /// 0.2 seconds are 12 frames, hence 12 values, each larger than the last. The end value is odd
    /// and near a thousand million, where floats lie 64 apart, so a float could not hold it; the
    /// exact match shows that the last step hands over the integer itself.
    /// </summary>
    [Fact]
    public void Int_value_tweens_hand_over_whole_steps_and_end_exactly()
    {
        var shown = new List<int>();
        Tweens.Value(100, 1_000_000_007, 0.2f, shown.Add).SetEase(EasingType.Linear);

        _t.RunFor(0.2);

        Assert.Equal(12, shown.Count);
        Assert.Equal(1_000_000_007, shown[^1]);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] > shown[i - 1]);
    }

    [Fact]
    public void Fades_drive_the_alpha_of_a_fadeable_and_colours_blend_each_channel()
    {
        var panel = _t.Add<Panel>();
        var tint = new Color(1f, 0f, 0f, 1f);
        Tweens.Fade(panel, 0f, 0.25f);
        Tweens.Color(() => tint, c => tint = c, new Color(0f, 0f, 1f, 0.5f), 0.25f);

        _t.RunFor(0.25);

        Assert.Equal(0f, panel.alpha);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), tint);
        Assert.False(Tweens.IsTweening(panel));
    }

    /// <summary>
    /// With SetSpeedBased the last argument is a speed: distance 1 at 5 per second takes 0.2
    /// seconds, or 12 frames, so frame 11 must still fall short.
    /// </summary>
    [Fact]
    public void Speed_based_tweens_take_distance_over_speed()
    {
        float progress = 0f;
        Tweens.To(() => progress, v => progress = v, 1f, 5f).SetSpeedBased().SetEase(EasingType.Linear);

        _t.Frames(11);
        Assert.NotEqual(1f, progress);
        _t.Frames(1);
        Assert.Equal(1f, progress);
    }

    /// <summary>
    /// The -300 is added to the starting 300 and so ends at 0. Without SetRelative the popup would
    /// go to -300.
    /// </summary>
    [Fact]
    public void Relative_tweens_add_to_the_start_value()
    {
        var popup = _t.Object().transform;
        popup.localPosition = new Vector3(0f, 300f, 0f);

        Tweens.MoveLocalY(popup, -300f, 0.35f).SetRelative().SetEase(EasingType.InOutBack);
        _t.RunFor(0.35);

        Assert.Equal(0f, popup.localPosition.Y);
    }

    /// <summary>
    /// Each round lasts 0.05 seconds, or 3 frames. The first check falls at the turning point, away
    /// from the start, and the second after the return round is over.
    /// </summary>
    [Fact]
    public void A_yoyo_tween_with_an_even_number_of_rounds_comes_back_to_its_start()
    {
        var icon = _t.Object().transform;
        Tweens.Scale(icon, 1.1f, 0.05f).SetLoops(2, LoopType.Yoyo);

        _t.Frames(3);
        Assert.NotEqual(Vector3.One, icon.localScale);
        _t.RunFor(0.1);
        Assert.Equal(Vector3.One, icon.localScale);
    }

    /// <summary>
    /// From 350 to 10 degrees the short way is 20 degrees through 0, so halfway is 0; the long way
    /// would be at 180. DeltaAngle makes 0 and 360 count as the same angle.
    /// </summary>
    [Fact]
    public void Euler_tweens_turn_the_short_way_round()
    {
        var arrow = _t.Object().transform;
        arrow.localEulerAngles = new Vector3(0f, 350f, 0f);

        Tweens.RotateLocal(arrow, new Vector3(0f, 10f, 0f), 1f).SetEase(EasingType.Linear);
        _t.Frames(30);

        Assert.Equal(0f, MathX.DeltaAngle(0f, arrow.localEulerAngles.Y), 2);
    }

    [Fact]
    public void A_curve_shapes_a_custom_tween()
    {
        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));

        _t.Frames(15);
        Assert.Equal(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(0.25f), value, 3);
        _t.Frames(45);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Stepping_tweens_allocates_nothing()
    {
        var boxes = new Transform[30];
        float sink = 0f;
        Action<float> write = v => sink = v;
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = _t.Object().transform;
            // Endless yoyo loops with a different easing for each box, from 1 to 30, so many
            // curves are stepped in one measurement.
            Tweens.Move(boxes[i], new Vector3(i, 1f, 0f), 1f).SetLoops(-1, LoopType.Yoyo).SetEase((EasingType)(1 + i % 35)).SetId(i);
        }
        Tweens.Value(0f, 1f, 1f, write).SetLoops(-1).SetId("value");
        // Ten frames run unmeasured first. The 300 measured frames last five seconds, so the
        // one-second loops also turn round while bytes are counted.
        _t.Frames(10);

        long bytes = TestWorld.AllocatedBy(() => _t.Frames(300));

        Assert.Equal(0, bytes);
        Assert.Equal(31, Tweens.activeCount);
        GC.KeepAlive(sink);
    }
}

/// <summary>
/// The easing type and its progress go straight into Evaluate here, with progress running from 0 to
/// 1.
/// </summary>
public sealed class EasingTests
{
    public static TheoryData<EasingType> Standard()
    {
        var data = new TheoryData<EasingType>();
        // Steps through the enum's numeric values, so an easing placed between Linear and
        // InOutFlash is tested without a change here, while one outside that range is not.
        for (var e = EasingType.Linear; e <= EasingType.InOutFlash; e++) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Standard))]
    public void Every_standard_easing_maps_0_to_0_and_1_to_1_and_meets_those_ends_smoothly(EasingType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // A point just inside each end must lie near the end value too. This catches a curve that
        // returns the right value at exactly 0 or 1 but jumps beside it.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2);
    }

    // easing, progress, eased value (from the published formulas)
    public static TheoryData<EasingType, float, float> KnownPoints => new()
    {
        { EasingType.Linear, 0.3f, 0.3f },
        { EasingType.OutQuad, 0.5f, 0.75f },
        { EasingType.InCubic, 0.5f, 0.125f },
        { EasingType.InOutQuint, 0.25f, 0.015625f },
        { EasingType.OutSine, 0.5f, 0.70710677f },
        { EasingType.InExpo, 0.5f, 0.03125f },
        { EasingType.OutCirc, 0.5f, 0.8660254f },
        { EasingType.InBack, 0.5f, -0.0876975f },
        { EasingType.OutBounce, 0.5f, 0.765625f },
        { EasingType.OutElastic, 0.5f, 1.015625f },
        { EasingType.Flash, 1f / 3f, 1f },
        { EasingType.InOutFlash, 0.5f, 0.5f },
    };

    /// <summary>
    /// The points can be worked by hand: OutQuad at 0.5 is 1 - 0.5² = 0.75, and InExpo at 0.5 is
    /// 2^-5 = 0.03125. InBack and OutElastic have points outside 0 to 1, so results must not be
    /// clamped.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void Easings_follow_the_standard_formulas(EasingType ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// No SetEase call is made. Halfway through, OutQuad gives 0.75 where a linear tween would give
    /// 0.5.
    /// </summary>
    [Fact]
    public void The_default_easing_is_OutQuad()
    {
        var t = new TestWorld();
        float value = 0f;
        t.world.tweens.To(() => value, v => value = v, 1f, 1f);

        t.Frames(30);

        Assert.Equal(0.75f, value, 3);
    }
}
