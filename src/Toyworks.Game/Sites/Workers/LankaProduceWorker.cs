using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;

namespace Toyworks.Game.Sites.Workers;

/// <summary>A second-line worker: gets thirsty and works again after a coffee.</summary>
public sealed class LankaProduceWorker : FoodNeedProduceWorker
{
    public const float DrinkSeconds = 2.5f;

    /// <summary>Where the cup is held while drinking.</summary>
    public Transform? coffeeRoot;

    public LankaProduceWorker() => workerType = WorkerType.Lanka;

    public override ItemType neededItem => ItemType.Coffee;
    protected override Transform? FoodRoot => coffeeRoot;
    protected override float ConsumeSeconds => DrinkSeconds;
    protected override int NeedTrigger => AnimatorParam.Thirsty;
    protected override int ConsumeTrigger => AnimatorParam.Drink;
    protected override string TutorialId => WorkerTutorialHook.WorkerThirsty;

    /// <summary>A staff worker hands over a coffee; true when it was taken.</summary>
    public bool TryGetCoffee(DynamicItemContainer staffContainer) => TryGetFood(staffContainer);
}
