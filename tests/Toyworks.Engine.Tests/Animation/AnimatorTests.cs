/*
 * Checks the animator's parameters, triggers and layer weights, and how it hands control to pose
 * drivers. Tests set state on an animator living in a small test world, then advance the world by
 * frames; each frame the animator calls its drivers, which may consume triggers. The two drivers
 * here only record what they were given, so a test can read back the number of consumed triggers
 * or the time that passed. xUnit builds a new instance for each test, so no world is shared
 * between them.
 */
using Toyworks.Engine.Animation;

namespace Toyworks.Engine.Tests.Animation;

[Collection(AllocationCounting.Name)]
public sealed class AnimatorTests
{
    readonly TestWorld _t = new();

    /// <summary>Reacts to "Drink" the way a one-shot pose does: once per raise.</summary>
    sealed class DrinkDriver : IPoseDriver
    {
        public static readonly int Drink = AnimatorHash.StringToHash("Drink");
        public int sips;

        public void ApplyPose(Animator animator, float deltaSeconds)
        {
            // Consuming lowers the trigger as it reads it, so the count rises once per raise and
            // not once per frame.
            if (animator.ConsumeTrigger(Drink)) sips++;
        }
    }

    [Fact]
    public void A_parameter_set_by_name_reads_the_same_by_hash_and_the_other_way_round()
    {
        var animator = _t.Add<Animator>();
        int run = AnimatorHash.StringToHash("Run");

        animator.SetFloat("Run", 0.75f);
        Assert.Equal(0.75f, animator.GetFloat(run));
        animator.SetFloat(run, 0.25f);
        Assert.Equal(0.25f, animator.GetFloat("Run"));

        animator.SetBool(AnimatorHash.StringToHash("Pack"), true);
        Assert.True(animator.GetBool("Pack"));
        animator.SetTrigger("Work");
        Assert.True(animator.IsTriggerSet(AnimatorHash.StringToHash("Work")));
        // Three parameters remain after all the calls, Run, Pack and Work: setting by name and by
        // hash must land in the same entry, or the count would be higher.
        Assert.Equal(3, animator.parameterCount);
    }

    [Fact]
    public void A_bool_reads_as_zero_or_one_through_a_float_and_an_unknown_parameter_reads_as_zero()
    {
        var animator = _t.Add<Animator>();
        animator.SetBool("Run", true);
        Assert.Equal(1f, animator.GetFloat("Run"));
        animator.SetBool("Run", false);
        Assert.Equal(0f, animator.GetFloat("Run"));
        Assert.Equal(0f, animator.GetFloat("Never set"));
        Assert.False(animator.HasParameter(AnimatorHash.StringToHash("Never set")));
    }

    [Fact]
    public void A_trigger_waits_for_its_driver_and_is_consumed_exactly_once()
    {
        var animator = _t.Add<Animator>();
        var driver = new DrinkDriver();
        animator.SetTrigger("Drink");
        _t.Frames(3);
        // Frames alone do not lower a trigger, so one raised before its driver is attached is
        // still delivered later.
        Assert.True(animator.IsTriggerSet("Drink"), "with no driver to consume it, the trigger stays raised");

        animator.AddDriver(driver);
        _t.Frames(5);
        Assert.Equal(1, driver.sips);
        Assert.False(animator.IsTriggerSet("Drink"));

        // Two raises before the next frame merge into one, as a trigger is a flag and not a queue:
        // sips goes from 1 to 2, not to 3.
        animator.SetTrigger("Drink");
        animator.SetTrigger("Drink");
        _t.Frames(2);
        Assert.Equal(2, driver.sips);
    }

    [Fact]
    public void A_reset_trigger_is_never_seen_by_the_driver()
    {
        var animator = _t.Add<Animator>();
        var driver = new DrinkDriver();
        animator.AddDriver(driver);
        animator.SetTrigger("Drink");
        animator.ResetTrigger("Drink");
        _t.Frames(2);
        Assert.Equal(0, driver.sips);
    }

    [Fact]
    public void Of_several_raised_triggers_the_newest_wins_and_all_are_lowered()
    {
        var animator = _t.Add<Animator>();
        int[] states = { AnimatorHash.StringToHash("Work"), AnimatorHash.StringToHash("Idle"), AnimatorHash.StringToHash("Walk") };
        animator.SetTrigger("Walk");
        animator.SetTrigger("Work");

        // The result is an index into the states array, not a hash. Walk (index 2) was raised
        // first and Work (index 0) last, so 0 comes back; Idle was not raised at all.
        Assert.Equal(0, animator.ConsumeLatestTrigger(states));
        Assert.False(animator.IsTriggerSet("Walk"));
        // The call before lowered Walk along with the winner, so nothing is left and -1 reports
        // that.
        Assert.Equal(-1, animator.ConsumeLatestTrigger(states));
    }

    // Columns: weight asked for, weight kept.
    public static readonly TheoryData<float, float> LayerWeights = new()
    {
        { -0.5f, 0f },
        { 0f, 0f },
        { 0.3f, 0.3f },
        { 1f, 1f },
        { 1.7f, 1f },
        { float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(LayerWeights))]
    public void A_layer_weight_is_clamped_to_zero_to_one(float asked, float kept)
    {
        var animator = _t.Add<Animator>();
        animator.SetLayerWeight(1, asked);
        Assert.Equal(kept, animator.GetLayerWeight(1));
    }

    [Fact]
    public void The_base_layer_starts_full_and_the_others_empty_and_layers_out_of_range_throw()
    {
        var animator = _t.Add<Animator>();
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(0f, animator.GetLayerWeight(1));
        // MaxLayers is a count, which makes it the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetLayerWeight(Animator.MaxLayers, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetLayerWeight(-1));
    }

    [Fact]
    public void Drivers_get_the_frame_time_scaled_by_the_animator_speed()
    {
        var animator = _t.Add<Animator>();
        var clock = new ClockDriver();
        animator.AddDriver(clock);
        animator.speed = 0.5f;
        _t.Frames(60);
        // Sixty frames of the test world add up to one second, and half speed makes that 0.5. The
        // comparison allows for rounding in the summed float steps.
        Assert.Equal(0.5, clock.seconds, 3);
    }

    sealed class ClockDriver : IPoseDriver
    {
        public double seconds;
        public void ApplyPose(Animator animator, float deltaSeconds) => seconds += deltaSeconds;
    }

    [Fact]
    public void Setting_parameters_and_driving_poses_allocates_nothing_once_warm()
    {
        var animator = _t.Add<Animator>();
        var driver = new DrinkDriver();
        animator.AddDriver(driver);
        int run = AnimatorHash.StringToHash("Run");
        void Frame()
        {
            animator.SetFloat(run, 0.5f);
            animator.SetBool("Pack", true);
            animator.SetTrigger(DrinkDriver.Drink);
            animator.SetLayerWeight(1, 0.5f);
            _t.Tick();
        }
        // The first frames may allocate while entries and buffers come into being, so they run
        // before the measurement.
        for (int i = 0; i < 10; i++) Frame();
        // The lambda is created before AllocatedBy is entered, so its own allocation stays out of
        // the measured work.
        Assert.Equal(0, TestWorld.AllocatedBy(() => { for (int i = 0; i < 100; i++) Frame(); }));
    }
}
