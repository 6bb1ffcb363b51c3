using Toyworks.Engine.Animation;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Characters.Models;

/// <summary>What a figure is doing when it is not moving; entered by the animator trigger of the same name.</summary>
public enum PoseState
{
    Idle = 0,
    Walk = 1,
    Work = 2,
    Playing = 3,
    Thirsty = 4,
    Drink = 5,
    Hungry = 6,
    Eat = 7,
}

/// <summary>
/// Poses a <see cref="CharacterFigure"/> from its animator's parameters, procedurally: no clips, just a few sine
/// waves per activity, blended. Every figure is posed every frame, so the waves and the parts' turns read the
/// engine's shared <see cref="SineTable"/> rather than calling sine and cosine a few dozen times per figure.
/// <list type="bullet">
/// <item>A speed above <see cref="moveThreshold"/> (float "Run" by default; a bool "Run" reads as 1) walks, and faster
/// runs: legs and arms swing wider and quicker, the body bobs and leans. With float "Patin" at 1 the figure glides on
/// skates instead.</item>
/// <item>Standing, the figure does what the last trigger among "Idle", "Walk", "Work", "Playing", "Thirsty", "Drink",
/// "Hungry" and "Eat" said; "Walk" walks in place of a speed, for characters whose animators have none. While idle, a
/// float "Talk" of 1 to 3 picks a talking gesture (0: none). A bool "Sit" seats the figure over all of these.</item>
/// <item>Layer 1's weight brings both arms forward to hold a stack, in proportion, on top of whatever else plays.</item>
/// </list>
/// Switching between activities crossfades over <see cref="blendSeconds"/>; the carry layer is applied as found, since
/// its weight is eased by whoever sets it. The driver consumes the state triggers it reacts to; others stay raised.
/// </summary>
public sealed class CharacterPose : Component, IPoseDriver
{
    public static readonly int Sit = AnimatorHash.StringToHash("Sit");

    public const int CarryLayer = 1;

    static readonly int[] s_stateTriggers =
    {
        AnimatorParam.Idle, AnimatorParam.Walk, AnimatorParam.Work, AnimatorParam.Playing,
        AnimatorParam.Thirsty, AnimatorParam.Drink, AnimatorParam.Hungry, AnimatorParam.Eat,
    };

    enum Clip { Idle, Locomotion, Skate, Work, Playing, Thirsty, Drink, Hungry, Eat, Sit, Talk1, Talk2, Talk3, Count }

    /// <summary>Angles in degrees, lifts in units; arm and leg pitch is negative forward, roll is positive outward for either side.</summary>
    struct Pose
    {
        public float hipsLift, hipsYaw, hipsRoll;
        public float torsoPitch, torsoYaw, torsoRoll;
        public float headPitch, headYaw, headRoll;
        public float armLPitch, armLRoll, armRPitch, armRRoll;
        public float legLPitch, legLRoll, legRPitch, legRRoll;

        public void Add(in Pose p, float w)
        {
            hipsLift += p.hipsLift * w; hipsYaw += p.hipsYaw * w; hipsRoll += p.hipsRoll * w;
            torsoPitch += p.torsoPitch * w; torsoYaw += p.torsoYaw * w; torsoRoll += p.torsoRoll * w;
            headPitch += p.headPitch * w; headYaw += p.headYaw * w; headRoll += p.headRoll * w;
            armLPitch += p.armLPitch * w; armLRoll += p.armLRoll * w; armRPitch += p.armRPitch * w; armRRoll += p.armRRoll * w;
            legLPitch += p.legLPitch * w; legLRoll += p.legLRoll * w; legRPitch += p.legRPitch * w; legRRoll += p.legRRoll * w;
        }
    }

    public Animator? animator;

    /// <summary>The float (or bool) read as the speed.</summary>
    public int speedParameter = AnimatorParam.Run;

    /// <summary>Speeds at or below this stand still.</summary>
    public float moveThreshold = 0.05f;

    /// <summary>The speed that gives the full run; customers' bool reads as 1, the player's stick deflection tops out at 1.</summary>
    public float fullSpeed = 1f;

    /// <summary>How briskly a "Walk" trigger walks, as a share of the full run.</summary>
    public float walkStateSpeed = 0.55f;

    public float blendSeconds = 0.2f;

    /// <summary>Arm pitch in degrees at a full carry weight: forearms level in front, holding the stack.</summary>
    public float carryArmPitch = -80f;

    readonly float[] _weights = new float[(int)Clip.Count];
    PosePart _hips, _torso, _head, _armL, _armR, _legL, _legR;
    double _time;
    float _stridePhase;
    float _skatePhase;
    float _locomotionAmount;

    public PoseState state { get; private set; }

    /// <summary>The speed, clamped to 0..1 of <see cref="fullSpeed"/>, that the figure walks at now (0 when standing).</summary>
    public float locomotionAmount => _locomotionAmount;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) throw new InvalidOperationException($"{this} needs an Animator on its object or set in its 'animator' field.");
        _hips = Bind(CharacterFigure.Hips);
        _torso = Bind(CharacterFigure.Torso);
        _head = Bind(CharacterFigure.Head);
        _armL = Bind(CharacterFigure.ArmLeft);
        _armR = Bind(CharacterFigure.ArmRight);
        _legL = Bind(CharacterFigure.LegLeft);
        _legR = Bind(CharacterFigure.LegRight);
        _weights[(int)Clip.Idle] = 1f;
    }

    PosePart Bind(string partName)
    {
        var t = animator!.FindPart(partName);
        return t == null ? default : new PosePart(t);
    }

    protected override void OnEnable() => animator?.AddDriver(this);

    protected override void OnDisable() => animator?.RemoveDriver(this);

    public void ApplyPose(Animator anim, float deltaSeconds)
    {
        _time += deltaSeconds;
        int fired = anim.ConsumeLatestTrigger(s_stateTriggers);
        if (fired >= 0) state = (PoseState)fired;

        float speed = anim.GetFloat(speedParameter);
        float amount = speed > moveThreshold ? Math.Clamp(speed / MathF.Max(fullSpeed, 1e-4f), 0f, 1f) : 0f;
        if (amount == 0f && state == PoseState.Walk) amount = walkStateSpeed;
        _locomotionAmount = amount;
        bool skating = anim.GetFloat(AnimatorParam.Patin) > 0.5f;

        Clip target;
        if (anim.GetBool(Sit)) target = Clip.Sit;
        else if (amount > 0f) target = skating ? Clip.Skate : Clip.Locomotion;
        else target = state switch
        {
            PoseState.Work => Clip.Work,
            PoseState.Playing => Clip.Playing,
            PoseState.Thirsty => Clip.Thirsty,
            PoseState.Drink => Clip.Drink,
            PoseState.Hungry => Clip.Hungry,
            PoseState.Eat => Clip.Eat,
            _ => TalkClip(anim.GetFloat(AnimatorParam.Talk)),
        };
        Crossfade(target, deltaSeconds);

        // Cadence rises with speed: an amble at about 1.5 strides a second, a run at 2.4.
        _stridePhase = Wrap(_stridePhase + deltaSeconds * MathF.Tau * Lerp(1.5f, 2.4f, amount));
        _skatePhase = Wrap(_skatePhase + deltaSeconds * MathF.Tau * Lerp(0.6f, 1f, amount));

        var pose = default(Pose);
        for (int i = 0; i < _weights.Length; i++)
        {
            float w = _weights[i];
            if (w <= 0f) continue;
            pose.Add(Evaluate((Clip)i, amount), w);
        }

        float carry = anim.GetLayerWeight(CarryLayer);
        if (carry > 0f)
        {
            pose.armLPitch = Lerp(pose.armLPitch, carryArmPitch, carry);
            pose.armRPitch = Lerp(pose.armRPitch, carryArmPitch, carry);
            pose.armLRoll = Lerp(pose.armLRoll, -4f, carry);
            pose.armRRoll = Lerp(pose.armRRoll, -4f, carry);
        }

        _hips.Set(new Vector3(0f, pose.hipsLift, 0f), 0f, pose.hipsYaw, pose.hipsRoll);
        _torso.Set(Vector3.Zero, pose.torsoPitch, pose.torsoYaw, pose.torsoRoll);
        _head.Set(Vector3.Zero, pose.headPitch, pose.headYaw, pose.headRoll);
        // Outward roll turns a left part toward −X and a right part toward +X: opposite signs about Z.
        _armL.Set(Vector3.Zero, pose.armLPitch, 0f, -pose.armLRoll);
        _armR.Set(Vector3.Zero, pose.armRPitch, 0f, pose.armRRoll);
        _legL.Set(Vector3.Zero, pose.legLPitch, 0f, -pose.legLRoll);
        _legR.Set(Vector3.Zero, pose.legRPitch, 0f, pose.legRRoll);
    }

    static Clip TalkClip(float talk)
    {
        int variant = (int)MathF.Round(talk);
        return variant switch { 1 => Clip.Talk1, 2 => Clip.Talk2, >= 3 => Clip.Talk3, _ => Clip.Idle };
    }

    void Crossfade(Clip target, float dt)
    {
        float step = blendSeconds > 0f ? dt / blendSeconds : 1f;
        float sum = 0f;
        for (int i = 0; i < _weights.Length; i++)
        {
            float w = _weights[i];
            w = i == (int)target ? MathF.Min(1f, w + step) : MathF.Max(0f, w - step);
            _weights[i] = w;
            sum += w;
        }
        // Weights fading at the same rate keep summing to 1; renormalising guards the frames where one hits a bound.
        if (sum > 0f)
            for (int i = 0; i < _weights.Length; i++) _weights[i] /= sum;
    }

    Pose Evaluate(Clip clip, float amount)
    {
        // Every wave's frequency makes a whole number of cycles in an hour, so wrapping the clock there keeps floats
        // precise over a long session without a visible jump.
        float t = (float)(_time % 3600.0);
        var p = default(Pose);
        switch (clip)
        {
            case Clip.Idle:
            {
                float b = Wave(t, 0.35f);
                p.hipsLift = 0.008f * b;
                p.torsoPitch = -1f * b;
                p.headPitch = 2f * b;
                p.headYaw = 7f * Wave(t, 0.11f);
                p.armLRoll = p.armRRoll = 4f + 1.5f * b;
                break;
            }
            case Clip.Locomotion:
            {
                float s = SineTable.Sin(_stridePhase), c = SineTable.Cos(_stridePhase);
                float stride = Lerp(18f, 42f, amount);
                p.legLPitch = stride * s;
                p.legRPitch = -stride * s;
                // Arms swing against the legs: the left leg forward brings the right arm forward.
                p.armRPitch = 0.8f * stride * s;
                p.armLPitch = -0.8f * stride * s;
                p.armLRoll = p.armRRoll = 5f;
                p.hipsLift = Lerp(0.015f, 0.05f, amount) * c * c;
                p.hipsYaw = Lerp(3f, 7f, amount) * s;
                p.torsoYaw = -Lerp(3f, 6f, amount) * s;
                p.torsoPitch = Lerp(3f, 12f, amount);
                p.headPitch = -Lerp(1f, 6f, amount);
                break;
            }
            case Clip.Skate:
            {
                float s = SineTable.Sin(_skatePhase);
                float pushL = MathF.Max(0f, s), pushR = MathF.Max(0f, -s);
                p.legLRoll = 20f * pushL;
                p.legLPitch = 18f * pushL;
                p.legRRoll = 20f * pushR;
                p.legRPitch = 18f * pushR;
                p.hipsLift = -0.04f;
                p.hipsRoll = 6f * s;
                p.torsoPitch = 18f;
                p.headPitch = -10f;
                p.armLPitch = -25f * s;
                p.armRPitch = 25f * s;
                p.armLRoll = p.armRRoll = 16f;
                break;
            }
            case Clip.Work:
            {
                float s = Wave(t, 2.2f);
                p.armRPitch = -65f + 22f * s;
                p.armLPitch = -60f - 22f * s;
                p.armLRoll = p.armRRoll = -8f;
                p.torsoPitch = 12f + 3f * Wave(t, 4.4f);
                p.headPitch = 18f;
                p.hipsLift = -0.015f + 0.01f * Wave(t, 4.4f);
                break;
            }
            case Clip.Playing:
            {
                float mash = Wave(t, 6f);
                p.armLPitch = -55f + 8f * mash;
                p.armRPitch = -55f - 8f * mash;
                p.armLRoll = p.armRRoll = -6f;
                p.headPitch = 8f;
                p.torsoPitch = 6f;
                p.torsoYaw = 7f * Wave(t, 0.8f);
                p.hipsLift = 0.015f * MathF.Abs(Wave(t, 1.5f));
                break;
            }
            case Clip.Thirsty:
            {
                float sway = Wave(t, 0.5f);
                p.torsoPitch = 14f;
                p.headPitch = 22f;
                p.headRoll = 7f * sway;
                p.hipsLift = -0.03f;
                p.armLPitch = -8f + 4f * sway;
                p.armRPitch = -8f - 4f * sway;
                p.armLRoll = p.armRRoll = 2f;
                break;
            }
            case Clip.Drink:
            {
                // A sip: the cup comes up to the mouth and the head tips back with it.
                float sip = Wave(t, 0.8f);
                sip *= sip;
                p.armRPitch = -115f - 20f * sip;
                p.armRRoll = -25f;
                p.armLPitch = -10f;
                p.armLRoll = 5f;
                p.headPitch = -14f * sip;
                p.torsoPitch = -3f * sip;
                break;
            }
            case Clip.Hungry:
            {
                float rub = Wave(t, 1.5f);
                p.armLPitch = -38f + 6f * rub;
                p.armRPitch = -38f - 6f * rub;
                p.armLRoll = p.armRRoll = -28f;
                p.torsoPitch = 9f;
                p.headPitch = 14f;
                p.headRoll = 6f * Wave(t, 0.5f);
                p.hipsLift = -0.02f;
                break;
            }
            case Clip.Eat:
            {
                float bite = 0.5f + 0.5f * Wave(t, 1.6f);
                p.armRPitch = Lerp(-70f, -125f, bite);
                p.armRRoll = -22f;
                p.armLPitch = -40f;
                p.armLRoll = -15f;
                p.headPitch = 8f * bite;
                break;
            }
            case Clip.Sit:
            {
                p.hipsLift = -0.25f;
                p.legLPitch = p.legRPitch = -86f;
                p.legLRoll = p.legRRoll = 3f;
                p.armLPitch = p.armRPitch = -32f;
                p.armLRoll = p.armRRoll = 2f;
                p.torsoPitch = -3f + 1f * Wave(t, 0.35f);
                p.headYaw = 8f * Wave(t, 0.11f);
                break;
            }
            case Clip.Talk1:
            {
                float g = Wave(t, 2f);
                p.armRPitch = -45f + 14f * g;
                p.armRRoll = 12f;
                p.armLRoll = 4f;
                p.headPitch = 4f * g;
                p.headYaw = -6f;
                break;
            }
            case Clip.Talk2:
            {
                float g = Wave(t, 1.5f);
                p.armLPitch = p.armRPitch = -35f;
                p.armLRoll = p.armRRoll = 25f + 8f * g;
                p.headYaw = 10f * Wave(t, 0.7f);
                p.torsoPitch = -2f;
                break;
            }
            case Clip.Talk3:
            {
                // A laugh: shoulders shake, head back, hands on the belly.
                float g = Wave(t, 5f);
                p.torsoPitch = -6f + 4f * g;
                p.headPitch = -10f;
                p.armLPitch = p.armRPitch = -30f;
                p.armLRoll = p.armRRoll = -20f;
                p.hipsLift = 0.01f * g;
                break;
            }
        }
        return p;
    }

    static float Wave(float t, float hertz) => SineTable.Sin(t * hertz * MathF.Tau);

    static float Wrap(float phase) => phase % MathF.Tau;

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
