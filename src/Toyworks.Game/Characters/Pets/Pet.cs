using Toyworks.Engine.Animation;
using Toyworks.Engine.Navigation;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Characters.Pets;

/// <summary>One pet model of the pet object: shown only while that pet is worn or previewed.</summary>
public sealed class PetData
{
    public PetType petType;
    public SceneObject model = null!;
    public Animator animator = null!;
}

/// <summary>
/// The pet that follows the player round the factory floor and lends its bonus. One object per factory holds a
/// model for every pet (<see cref="petDataList"/>) and shows the worn one, or none; it walks the navigation area
/// with its own agent at the player's speed, keeps <see cref="followDistance"/> behind, hurries when left more than
/// <see cref="catchUpDistance"/> behind, and is put back beside the player when it is more than
/// <see cref="teleportDistance"/> away or has made no headway for <see cref="stuckSeconds"/> (a door shut in its
/// face, a corner it cannot round).
/// <para>The bonus goes through the buff service's three pet factors (<see cref="ApplyBuff"/>): the player's speed
/// reads its factor on every step, money piles read the income factor as each bill lands, staff read theirs when
/// they next read their levels.</para>
/// </summary>
public sealed class Pet : QVBehaviour, IWorldService
{
    /// <summary>Seconds after a speed change before the pet copies the player's speed, so the player has applied it.</summary>
    public const float SpeedDelaySeconds = 0.5f;

    /// <summary>How much larger the pet walks the floor than its model is built.</summary>
    public const float WorldScale = 1.4f;

    /// <summary>The shadow under a pet, in the model's own units (the model is scaled up by <see cref="WorldScale"/>).</summary>
    const float PetShadowRadius = 0.3f;

    /// <summary>The running world's pet, or null (no factory loaded).</summary>
    public static Pet? Instance => World.Current?.services.Get<Pet>();

    public NavAgent? agent;

    /// <summary>The player's transform; found when not set.</summary>
    public Transform? player;

    public readonly List<PetData> petDataList = new(12);

    public float followDistance = 1.4f;
    public float catchUpDistance = 4f;
    public float catchUpFactor = 1.6f;
    public float teleportDistance = 12f;
    public float stuckSeconds = 1.5f;

    Player.Player? _player;
    Animator? _currentPetAnimator;
    PetType _shown;
    Vector3 _destination = new(float.MaxValue, 0f, float.MaxValue);
    const float RepathDistance = 0.5f;
    float _baseSpeed;
    float _stuckTime;
    float _lastDistance;

    readonly Action _delayUpdateSpeed;
    readonly Action _updateSpeed;
    readonly Action _onCloseShop;
    bool _subscribed;

    public Pet()
    {
        _delayUpdateSpeed = DelayUpdateSpeed;
        _updateSpeed = UpdateSpeed;
        _onCloseShop = OnCloseShop;
    }

    /// <summary>The pet shown now (worn, or previewed in the shop).</summary>
    public PetType shownPet => _shown;

    /// <summary>The speed the pet walks at when it keeps up: the player's.</summary>
    public float baseSpeed => _baseSpeed;

    protected override void Awake()
    {
        agent ??= GetComponent<NavAgent>();
        // The factors first, at creation: the factory's staff read theirs when they start, which may come before
        // this pet's own start.
        ApplyBuff();
    }

    protected override void Start()
    {
        FindPlayer();
        if (player != null) PlaceNearPlayer();
        UpdateSpeed();
        UpdateData();
        var evm = EventGlobalManager.Existing;
        if (evm == null) return;
        evm.OnUpdatePlayerData.AddListener(_delayUpdateSpeed);
        evm.OnPatinBuffStart.AddListener(_delayUpdateSpeed);
        evm.OnPatinBuffEnd.AddListener(_delayUpdateSpeed);
        evm.OnProductivityBoostStart.AddListener(_delayUpdateSpeed);
        // The player slows down again when the boost ends; so does the pet.
        evm.OnProductivityBoostEnd.AddListener(_delayUpdateSpeed);
        evm.OnCloseShop.AddListener(_onCloseShop);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        world.tweens.Kill(this);
        var evm = EventGlobalManager.Existing;
        if (!_subscribed || evm == null) return;
        evm.OnUpdatePlayerData.RemoveListener(_delayUpdateSpeed);
        evm.OnPatinBuffStart.RemoveListener(_delayUpdateSpeed);
        evm.OnPatinBuffEnd.RemoveListener(_delayUpdateSpeed);
        evm.OnProductivityBoostStart.RemoveListener(_delayUpdateSpeed);
        evm.OnProductivityBoostEnd.RemoveListener(_delayUpdateSpeed);
        evm.OnCloseShop.RemoveListener(_onCloseShop);
    }

    void FindPlayer()
    {
        if (_player != null && !_player.isDestroyed) return;
        _player = Player.Player.Instance;
        if (_player != null) player = _player.transform;
    }

    void OnCloseShop()
    {
        UpdateData();
        UpdateSpeed();
    }

    /// <summary>The pet walks at the player's speed.</summary>
    public void UpdateSpeed()
    {
        FindPlayer();
        if (_player != null) _baseSpeed = _player.MovementSpeed;
    }

    /// <summary>Copies the player's speed half a second from now, on real time.</summary>
    public void DelayUpdateSpeed() => world.tweens.DelayedCall(SpeedDelaySeconds, _updateSpeed, unscaled: true).SetTarget(this);

    /// <summary>Shows the worn pet and applies its bonus.</summary>
    public void UpdateData()
    {
        SetPet(Gm.data.user.currentPet);
        ApplyBuff();
    }

    /// <summary>The worn pet's bonus in the buff service's factors; every factor is 1 without a pet.</summary>
    public void ApplyBuff()
    {
        var buffs = BuffManager.Existing;
        if (buffs == null) return;
        buffs.ResetPetBuff();
        var config = Cfg.gameCfg.petConfigGroup.GetPetConfig(Gm.data.user.currentPet);
        if (config == null) return;
        switch (config.buffType)
        {
            case PetBuffType.PlayerSpeedIncrease:
                buffs.playerSpeedPetBuffFactor = config.factor;
                break;
            case PetBuffType.IncomeIncrease:
                buffs.incomePetBuffFactor = config.factor;
                break;
            case PetBuffType.PlayerAndStaffSpeedIncrease:
                buffs.playerSpeedPetBuffFactor = config.factor;
                buffs.workerSpeedPetBuffFactor = config.factor;
                break;
        }
    }

    /// <summary>Shows the model of <paramref name="type"/> alone (for wearing, or for a preview); none with <see cref="PetType.None"/>.</summary>
    public void SetPet(PetType type)
    {
        // A pet that comes out after walking nowhere as "no pet" starts beside the player.
        if (_shown == PetType.None && type != PetType.None && player != null) PlaceNearPlayer();
        _shown = type;
        _currentPetAnimator = null;
        for (int i = 0; i < petDataList.Count; i++)
        {
            var data = petDataList[i];
            bool match = data.petType == type;
            data.model.SetActive(match);
            if (match) _currentPetAnimator = data.animator;
        }
    }

    /// <summary>Owns and wears <paramref name="petType"/>; the pet of the loaded factory shows it and applies its bonus.</summary>
    public static void UnlockPet(PetType petType)
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        gm.data.user.petStatusMap[petType] = true;
        gm.data.user.currentPet = petType;
        var pet = Instance;
        if (pet == null) return;
        pet.UpdateData();
        pet.UpdateSpeed();
    }

    protected override void Update()
    {
        if (agent == null || !agent.isActiveAndEnabled) return;
        FindPlayer();
        // No pet worn: nothing is seen, so nothing walks.
        if (player == null || _shown == PetType.None) return;
        var target = player.position;
        var here = transform.position;
        float distance = Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(target.X, target.Z));

        if (distance > teleportDistance)
        {
            PlaceNearPlayer();
        }
        else
        {
            agent.stoppingDistance = followDistance;
            agent.speed = _baseSpeed * (distance > catchUpDistance ? catchUpFactor : 1f);
            // A new way is looked for only once the player has moved on a little from where the last one led.
            if (Vector3.DistanceSquared(target, _destination) > RepathDistance * RepathDistance || !agent.hasPath)
            {
                _destination = target;
                agent.SetDestination(target);
            }
            // Stuck: far enough to be walking, and no closer than a moment ago.
            if (distance > followDistance + 1f && distance >= _lastDistance - 0.01f) _stuckTime += Time.deltaTime;
            else _stuckTime = 0f;
            if (_stuckTime > stuckSeconds) PlaceNearPlayer();
        }
        _lastDistance = distance;

        if (_currentPetAnimator != null)
        {
            float speed = agent.velocity.Length();
            _currentPetAnimator.SetFloat(PetPose.Walk, speed > 0.01f ? speed : 0f);
        }
    }

    /// <summary>Puts the pet on the walkable floor beside and a little behind the player, facing the way the player does.</summary>
    public void PlaceNearPlayer()
    {
        if (player == null || agent == null) return;
        var forward = _player?.modelTrans != null ? _player.modelTrans.forward : player.forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var wanted = player.position - forward * followDistance * 0.7f + side * followDistance * 0.7f;
        if (!world.navigation.SamplePosition(wanted, 3f, out var spot)) spot = player.position;
        agent.Warp(spot with { Y = transform.position.Y });
        transform.rotation = MathX.LookRotation(forward, Vector3.UnitY);
        _stuckTime = 0f;
        _lastDistance = Vector2.Distance(new Vector2(spot.X, spot.Z), new Vector2(player.position.X, player.position.Z));
    }

    /// <summary>
    /// Makes the pet object of a factory near <paramref name="at"/>: its agent and one hidden model per pet, each
    /// with its animator and pose. The worn pet shows when the pet starts.
    /// </summary>
    public static Pet Create(Scene scene, Vector3 at)
    {
        var obj = scene.CreateObject("Pet");
        obj.transform.position = at with { Y = 0f };
        // The pet gives way to everyone and keeps out of their paths: it is company, not traffic.
        var agent = obj.AddComponent(new NavAgent { speed = 5f, acceleration = 30f, angularSpeed = 720f, radius = 0.3f, avoidancePriority = 99 });
        var pet = new Pet { agent = agent };
        var models = ShopModels.Of(scene.world);
        foreach (var type in Enum.GetValues<PetType>())
        {
            var mesh = models.petMesh(type);
            if (mesh == null) continue;
            var model = obj.CreateChild("Pet_" + type);
            // A size up from the shop's model: from the factory camera's height a knee-high animal is a speck.
            model.transform.localScale = new Vector3(WorldScale, WorldScale, WorldScale);
            // On the model, not the pivot: a flying or hopping pet's shadow stays on the floor.
            Fx.BlobShadow.Attach(model, PetShadowRadius);
            var pivot = model.CreateChild("Model");
            pivot.AddComponent(new MeshRenderer { mesh = mesh });
            var animator = pivot.AddComponent(new Animator());
            pivot.AddComponent(new PetPose { animator = animator, flies = type == PetType.Bat, hopHeight = type == PetType.Turtle ? 0.04f : 0.12f });
            model.SetActive(false);
            pet.petDataList.Add(new PetData { petType = type, model = model, animator = animator });
        }
        return obj.AddComponent(pet);
    }
}
