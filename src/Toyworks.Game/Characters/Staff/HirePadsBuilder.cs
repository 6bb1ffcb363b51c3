using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Characters.Staff;

/// <summary>
/// Builds a row of part-time staff, one per job, each resting behind its hire pad: the workers stand along local X
/// 2.4 units apart, facing −Z, where their pads lie 1.6 units in front of them. The row's unlock-graph node hides
/// all of it until it opens.
/// </summary>
public static class HirePadsBuilder
{
    public const float Spacing = 2.4f;
    public static readonly Vector3 PadOffset = new(0f, 0f, -1.6f);
    public const float ConfirmSeconds = 1.5f;

    public static List<HireStaffRegion> Build(Transform parent, string name, Vector3 position, Quaternion rotation, UniqueID id,
        IReadOnlyList<TaskType> tasks, ItemType toy)
    {
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        obj.AddComponent(new Regions.Accessible { uniqueID = id, root = obj, unlockWhenAccessible = true });
        var pads = new List<HireStaffRegion>(tasks.Count);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < tasks.Count; i++)
        {
            var place = new Vector3((i - (tasks.Count - 1) / 2f) * Spacing, 0f, 0f);
            var rest = obj.CreateChild("RestPlace" + i, place);
            rest.transform.localRotation = facing;
            var workerObj = obj.CreateChild("PartTime_" + tasks[i], place);
            workerObj.transform.localRotation = facing;
            var staff = StaffPrefab.Build(workerObj, new StaffOptions
            {
                taskType = tasks[i],
                staffType = StaffType.PartTime,
                toy = toy,
                description = Description(tasks[i]),
            });
            staff.idleTrans = rest.transform;
            var pad = RegionPadBuilder.CreateRingRegion(obj.transform, "HirePad" + i, place + PadOffset, new Vector2(1.8f, 1.8f),
                (ring, free, ads) => new HireStaffRegion { staff = staff, fill = ring, free = free, ads = ads, confirmTime = ConfirmSeconds });
            pads.Add(pad);
        }
        return pads;
    }

    /// <summary>The key of the line over a part-time worker's head that says what it does.</summary>
    static string Description(TaskType task) => task switch
    {
        TaskType.ProduceToStall => "staff.stocksStalls",
        TaskType.ProduceToPacking => "staff.feedsPacking",
        _ => "staff.servesCoffee",
    };
}
