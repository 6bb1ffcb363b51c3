namespace Toyworks.Game.Player;

/// <summary>
/// A character the player touches by walking into it (a production worker, tagged "ProduceWorker"). The player
/// counts and forwards a touch only while the character accepts it: initialised and interactable.
/// </summary>
public interface IPlayerTouchable
{
    bool AcceptsPlayerTouch { get; }

    void PlayerInteract();
}
