using Toyworks.Game.Core;
using Toyworks.Game.Items;

namespace Toyworks.Game.Sites;

/// <summary>
/// Shows a "max" marker while a container is full, one unit above its top item, so the player knows that nothing
/// more fits (and, on a machine's output, why the machine has stopped). It only listens to changes: a container
/// that starts full shows the marker from its first change on.
/// </summary>
public sealed class ContainerMaxStateReporter : QVBehaviour
{
    /// <summary>How far above the top item the marker floats.</summary>
    public const float MarkerLift = 1f;

    public ItemContainer itemContainer = null!;
    public SceneObject maxStatus = null!;

    readonly Action _updateState;

    public ContainerMaxStateReporter() => _updateState = UpdateState;

    protected override void Start() => itemContainer.OnQuantityChange.AddListener(_updateState);

    protected override void OnDestroy()
    {
        if (itemContainer != null && !itemContainer.isDestroyed) itemContainer.OnQuantityChange.RemoveListener(_updateState);
    }

    void UpdateState()
    {
        if (!itemContainer.IsFull)
        {
            maxStatus.SetActive(false);
            return;
        }
        maxStatus.SetActive(true);
        var items = itemContainer.items;
        var at = itemContainer.transform.position;
        float topHeight = items.Count > 0 ? items[items.Count - 1].transform.position.Y - at.Y : 0f;
        transform.position = at + new Vector3(0f, topHeight + MarkerLift, 0f);
    }
}
