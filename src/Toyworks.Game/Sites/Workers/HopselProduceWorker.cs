using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;

namespace Toyworks.Game.Sites.Workers;

/// <summary>A third-line worker: gets hungry and works again after a carrot.</summary>
public sealed class HopselProduceWorker : FoodNeedProduceWorker
{
    public const float EatSeconds = 2f;

    /// <summary>Where the carrot is held while eating.</summary>
    public Transform? carrotRoot;

    public HopselProduceWorker() => workerType = WorkerType.Hopsel;

    public override ItemType neededItem => ItemType.Carrot;
    protected override Transform? FoodRoot => carrotRoot;
    protected override float ConsumeSeconds => EatSeconds;
    protected override int NeedTrigger => AnimatorParam.Hungry;
    protected override int ConsumeTrigger => AnimatorParam.Eat;
    protected override string TutorialId => WorkerTutorialHook.WorkerHungry;

    /// <summary>A staff worker hands over a carrot; true when it was taken.</summary>
    public bool TryGetCarrot(DynamicItemContainer staffContainer) => TryGetFood(staffContainer);
}
