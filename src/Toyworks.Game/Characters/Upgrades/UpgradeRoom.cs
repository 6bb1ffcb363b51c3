using Toyworks.Game.Characters.Navigation;
using Toyworks.Game.Core;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Characters.Upgrades;

/// <summary>
/// What the staff-manager room and the player-upgrade room share: walking onto the pad inside opens the room's
/// popup and walking off closes it; the door opens for walkers once the room's unlock-graph node is open; and the
/// first time a room opens, an arrow points at it until the player first walks in.
/// </summary>
public abstract class UpgradeRoom : QVBehaviour
{
    public Region region = null!;
    public AutoDoor? autoDoor;
    public Accessible? accessible;
    public SceneObject? arrowTutorial;

    System.Action _open = null!;
    System.Action _close = null!;
    System.Action _onAccessible = null!;
    System.Action _arrowSeen = null!;

    /// <summary>The tutorial id that marks the arrow as seen.</summary>
    protected abstract string TutorialId { get; }

    protected abstract void OpenPopup();

    protected abstract void ClosePopup();

    protected override void Awake()
    {
        _open = OpenPopup;
        _close = ClosePopup;
        _onAccessible = OnAccessible;
        _arrowSeen = ArrowSeen;
        arrowTutorial?.SetActive(false);
        region.OnPlayerEnter.AddListener(_open);
        region.OnPlayerExit.AddListener(_close);
        if (accessible == null) OnAccessible();
        else accessible.OnAccessible.AddListener(_onAccessible);
    }

    protected override void OnDestroy()
    {
        if (region != null && !region.isDestroyed)
        {
            region.OnPlayerEnter.RemoveListener(_open);
            region.OnPlayerExit.RemoveListener(_close);
            region.OnPlayerEnter.RemoveListener(_arrowSeen);
        }
        if (accessible != null && !accessible.isDestroyed) accessible.OnAccessible.RemoveListener(_onAccessible);
    }

    void OnAccessible()
    {
        autoDoor?.SetDoorInteractable(true);
        if (Gm.data.gameplay.tutorialExecutedList.Contains(TutorialId)) return;
        arrowTutorial?.SetActive(true);
        region.OnPlayerEnter.AddOnce(_arrowSeen);
    }

    void ArrowSeen()
    {
        arrowTutorial?.SetActive(false);
        var done = Gm.data.gameplay.tutorialExecutedList;
        if (!done.Contains(TutorialId)) done.Add(TutorialId);
    }
}

/// <summary>The room where full-time staff of one kind are hired and upgraded.</summary>
public sealed class StaffManagerRoom : UpgradeRoom
{
    public const string Tutorial = "StaffManagerRoom";

    public Core.Config.UniqueID workerID = null!;

    protected override string TutorialId => Tutorial;

    protected override void OpenPopup() => UpgradePopups.Instance?.ShowStaffManager(workerID);

    protected override void ClosePopup() => UpgradePopups.Instance?.CloseStaffManager();
}

/// <summary>The room where the player's speed, hand size and product price are upgraded.</summary>
public sealed class PlayerUpgradeRoom : UpgradeRoom
{
    public const string Tutorial = "PlayerUpgradeRoom";

    protected override string TutorialId => Tutorial;

    protected override void OpenPopup() => UpgradePopups.Instance?.ShowPlayerUpgrade();

    protected override void ClosePopup() => UpgradePopups.Instance?.ClosePlayerUpgrade();
}
