using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Regions;
using PlayerController = Toyworks.Game.Player.Player;
using Toyworks.Game.Sites.Workers;
using Toyworks.Game.Characters.Navigation;

namespace Toyworks.Game.Sites.Models;

/// <summary>What a toy machine placed in a factory is: its line, its workers, its identity and whether it is for sale.</summary>
public sealed class ProduceSiteOptions : SiteBuildOptions
{
    public ToyLineKind line = ToyLineKind.Grabbo;
    /// <summary>Workers standing at the machine from the start; the extra-worker bench adds more later.</summary>
    public int workers = 1;
    /// <summary>Toys the output pallet holds: 2 × 2 per layer.</summary>
    public int outputLayers = 4;
}

/// <summary>
/// Builds a production site: the toy machine of its line at the origin facing +Z, its workers in a file along its
/// right side (+X, the side away from the belt), the output pallet in front of the chute and the player's pick-up
/// pad in front of the pallet. About 4 units wide and 6 deep with the pad, which lies 2.9 units in front.
/// </summary>
public static class ProduceSiteBuilder
{
    public static readonly Vector3 OutputAt = new(0.2f, 0f, 1.55f);
    public static readonly Vector3 RegionAt = new(0.2f, 0f, 2.9f);
    public static readonly Vector2 RegionSize = new(1.8f, 1.6f);
    public const float WorkerFileX = 1.5f;
    public const float WorkerSpacing = 0.85f;

    /// <summary>The machine's solid block, belt included: its colliders stand for the look.</summary>
    static readonly Vector3 MachineSize = new(2.7f, 2.2f, 1.3f);
    static readonly Vector3 MachineCenter = new(-0.25f, 1.1f, 0f);
    const float PalletHeight = 0.14f;

    static readonly Lazy<Mesh> s_pallet = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, PalletHeight * 0.5f, 0f), new Vector3(1.1f, PalletHeight, 1.0f), SiteMeshes.Wood)
        .AddBox(new Vector3(0f, PalletHeight + 0.005f, 0f), new Vector3(1.0f, 0.01f, 0.9f), SiteMeshes.Cream)
        .Build("ProducePallet"));

    static readonly Lazy<Mesh> s_locked = new(() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(1.6f, 0.7f, 1.1f), SiteMeshes.Steel)
        .AddBox(new Vector3(0f, 0.71f, 0f), new Vector3(1.7f, 0.04f, 1.2f), SiteMeshes.SteelDark)
        .Build("ProduceLocked"));

    public static ProduceSite Build(Transform parent, string name, Vector3 position, Quaternion rotation, ProduceSiteOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var toy = ToyOf(options.line);
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;

        var content = obj.CreateChild("Content");
        var machine = ProduceMachineModel.Build(content.transform, options.line, Vector3.Zero);
        machine.sceneObject.AddComponent(new BoxCollider { size = MachineSize, center = MachineCenter });

        var pallet = content.CreateChild("Pallet", OutputAt);
        pallet.AddComponent(new MeshRenderer { mesh = s_pallet.Value });
        var outputObj = pallet.CreateChild("Output", new Vector3(0f, PalletHeight, 0f));
        var output = outputObj.AddComponent(new StaticItemContainer
        {
            itemType = toy,
            gridSize = new GridSize(2, 2),
            offset = new Vector3(0.45f, 0.36f, 0.42f),
            limited = true,
            height = Math.Max(1, options.outputLayers),
            maxVisibleHeight = Math.Max(1, options.outputLayers),
        });
        ContainerMarkers.Icon(pallet.transform, new Vector3(0f, PalletHeight + 0.36f * options.outputLayers + 0.9f, 0f), toy);
        ContainerMarkers.Max(pallet.transform, output);

        var region = RegionPadBuilder.CreateRegion<Region>(content.transform, "PickUpRegion", RegionAt, RegionSize);

        var workers = new List<ProduceWorker>(options.workers);
        for (int i = 0; i < options.workers; i++)
            workers.Add(Worker(content, options.line, WorkingPlace(i)));

        SceneObject? locked = null;
        if (options.unlockable)
        {
            locked = obj.CreateChild("Locked");
            locked.AddComponent(new MeshRenderer { mesh = s_locked.Value });
        }

        options.beforeSite?.Invoke(obj);
        var site = new ProduceSite
        {
            uniqueID = options.uniqueID,
            unlockable = options.unlockable,
            unlockPrice = options.unlockPrice,
            lockedRoot = locked,
            region = region,
            produceMachine = machine,
            output = output,
            produceWorkers = workers,
            interactRegionCol = region.GetComponent<BoxCollider>(),
        };
        site.roots.Add(content);
        if (options.unlockable)
            site.unlockRegion = RegionPadBuilder.CreateUnlockRegion(obj.transform, "UnlockRegion", RegionAt, new Vector2(2.4f, 2.4f), site, confirmTime: 0.5f);
        return obj.AddComponent(site);
    }

    /// <summary>
    /// Where worker <paramref name="index"/> stands: beside the press, the first one level with its window and the
    /// others further back. Beside rather than behind, so that a worker is seen at its machine from the view above.
    /// </summary>
    public static Vector3 WorkingPlace(int index) => new(WorkerFileX, 0f, 0.3f - index * WorkerSpacing);

    /// <summary>
    /// A worker of <paramref name="line"/> at <paramref name="place"/>, facing the machine. Grabbo workers walk to
    /// the arcade, so they get a navigation agent; the others stay at their place and need none.
    /// </summary>
    public static ProduceWorker Worker(SceneObject siteContent, ToyLineKind line, Vector3 place)
    {
        // Facing −X: towards the press from its right side.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.5f);
        var spot = siteContent.CreateChild("WorkingTrans", place);
        spot.transform.localRotation = facing;
        var obj = siteContent.CreateChild(line + "Worker", place);
        obj.transform.localRotation = facing;
        var figure = CharacterFigure.Build(obj.transform, LookOf(line));
        // The player sends a worker back (or serves it) by walking into this trigger.
        var touch = obj.CreateChild("Touch");
        touch.tag = PlayerController.ProduceWorkerTag;
        touch.AddComponent(new CapsuleCollider { isTrigger = true, radius = 0.45f, height = 1.8f, center = new Vector3(0f, 0.9f, 0f) });

        ProduceWorker worker;
        switch (line)
        {
            case ToyLineKind.Grabbo:
                var agent = obj.AddComponent(new NavAgent { speed = 3f, acceleration = 12f, angularSpeed = 540f, stoppingDistance = 0.3f, radius = 0.35f });
                var nav = obj.AddComponent(new QVNavAgent { agent = agent });
                // A worker stands at its machine until its site starts; Init switches the agent on.
                nav.SetAgentEnable(false);
                obj.AddComponent(new WorkerWalkPose { agent = nav, animator = figure.animator });
                worker = new GrabboProduceWorker { agent = nav, produceWorkerNotif = SiteMarkers.AddNotif(obj.transform) };
                break;
            case ToyLineKind.Lanka:
                worker = new LankaProduceWorker
                {
                    foodRequire = SiteMarkers.AddFoodRequire(obj.transform),
                    coffeeRoot = obj.CreateChild("CoffeeRoot", new Vector3(0.3f, 1.2f, 0.3f)).transform,
                };
                break;
            case ToyLineKind.Hopsel:
                worker = new HopselProduceWorker
                {
                    foodRequire = SiteMarkers.AddFoodRequire(obj.transform),
                    carrotRoot = obj.CreateChild("CarrotRoot", new Vector3(0.3f, 1.2f, 0.3f)).transform,
                };
                break;
            default:
                throw new ArgumentException($"{line} is not a toy line; a machine makes Grabbo, Lanka or Hopsel toys.", nameof(line));
        }
        worker.workingTrans = spot.transform;
        worker.animator = figure.animator;
        worker.sfx3D = obj.AddComponent<Services.Sfx3D>();
        return obj.AddComponent(worker);
    }

    /// <summary>The loose toy of a line.</summary>
    public static ItemType ToyOf(ToyLineKind line) => line switch
    {
        ToyLineKind.Grabbo => ItemType.GrabboToy,
        ToyLineKind.Lanka => ItemType.LankaToy,
        ToyLineKind.Hopsel => ItemType.HopselToy,
        _ => throw new ArgumentException($"{line} is not a toy line; a machine makes Grabbo, Lanka or Hopsel toys.", nameof(line)),
    };

    static FigureLook LookOf(ToyLineKind line) => FigureLook.WorkerOf(line == ToyLineKind.None ? ToyLineKind.Grabbo : line);
}

/// <summary>Feeds a walking worker's speed into its figure's run parameter, so it runs to the arcade and back instead of gliding.</summary>
public sealed class WorkerWalkPose : Component
{
    const float RunSpeed = 3f;

    public QVNavAgent? agent;
    public Toyworks.Engine.Animation.Animator? animator;

    protected override void Update()
    {
        if (agent == null || animator == null) return;
        animator.SetFloat(AnimatorParam.Run, MathX.Clamp01(agent.Speed / RunSpeed));
    }
}
