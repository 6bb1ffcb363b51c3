using Toyworks.Engine.Relays;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Core.Config
{
    // The counting half of the extra conditions. The instances inside node configs are only asked CheckCondition;
    // the ones the ExtraConditionManager owns register and count.

    public abstract partial class ExtraConditionBase
    {
        /// <summary>Undoes <see cref="RegisterEvent"/>; the owner calls it when it goes away.</summary>
        public virtual void UnregisterEvent() { }

        protected static Save.GameplayData? Gameplay => GameManager.Existing?.data?.gameplay;

        /// <summary>Tells every node of the loaded factory that a counter of this kind moved.</summary>
        protected void Announce() => GameEventManager.Instance?.OnExtraConditionTrigger.Dispatch(this);
    }

    public partial class HasFullTimeWorker
    {
        /// <summary>Fired with a staff line's id each time that line's hire level goes up.</summary>
        public readonly Relay<UniqueID> OnExtraConditionTrigger = new();

        Action<UniqueID>? _count;

        public override void RegisterEvent()
        {
            _count ??= Count;
            OnExtraConditionTrigger.AddListener(_count);
        }

        public override void UnregisterEvent()
        {
            if (_count != null) OnExtraConditionTrigger.RemoveListener(_count);
        }

        /// <summary>Holds once the saved count of <see cref="workerID"/>'s line has reached <see cref="workerRequire"/>.</summary>
        public override bool CheckCondition()
        {
            var gameplay = Gameplay;
            return workerID != null && gameplay != null
                && gameplay.fullTimeWorkerCountMap.TryGetValue(workerID.id, out int count) && count >= workerRequire;
        }

        void Count(UniqueID staffLine)
        {
            var gameplay = Gameplay;
            if (gameplay == null) return;
            var counts = gameplay.fullTimeWorkerCountMap;
            counts[staffLine.id] = counts.TryGetValue(staffLine.id, out int count) ? count + 1 : 1;
            Announce();
        }
    }

    public partial class MoveProductToPackingSite
    {
        /// <summary>Fired with the current factory each time the player walks out of a packing table's input.</summary>
        public readonly Relay<SceneIndex> OnExtraConditionTrigger = new();

        Action<SceneIndex>? _count;

        public override void RegisterEvent()
        {
            _count ??= Count;
            OnExtraConditionTrigger.AddListener(_count);
        }

        public override void UnregisterEvent()
        {
            if (_count != null) OnExtraConditionTrigger.RemoveListener(_count);
        }

        /// <summary>Holds once the saved count of <see cref="scene"/> has reached <see cref="require"/>.</summary>
        public override bool CheckCondition()
        {
            var gameplay = Gameplay;
            return gameplay != null && gameplay.moveProductToPackingSiteMap.TryGetValue(scene, out int count) && count >= require;
        }

        void Count(SceneIndex factory)
        {
            var gameplay = Gameplay;
            if (gameplay == null) return;
            var counts = gameplay.moveProductToPackingSiteMap;
            counts[factory] = counts.TryGetValue(factory, out int count) ? count + 1 : 1;
            Announce();
        }
    }
}
