using Toyworks.Game.Core;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Player;

/// <summary>
/// The arrow around the player's feet that points at the current tutorial target. Its object sits at the player's
/// feet and turns about the vertical so that its forward faces the target; the arrow model lies on the floor a
/// little way out along that forward, so it circles the player as the player walks round the target. Close to the
/// target, where a direction means little and the ground marker stands anyway, the arrow's head is put away.
/// <para>The component is disabled while no target is set, so it costs nothing in the frame.</para>
/// </summary>
public sealed class Indicator : QVBehaviour
{
    /// <summary>Within this floor distance of the target the arrow's head is hidden.</summary>
    public const float NearDistance = 2f;

    public Transform arrow = null!;
    Transform? _currentTarget;
    bool _indicating;
    SceneObject? _head;
    bool _headShown = true;

    public Transform? currentTarget => _currentTarget;

    public bool isIndicating => _indicating;

    protected override void Awake()
    {
        if (arrow == null) arrow = TutorialModels.BuildArrow(transform);
        _head = arrow.Find("Head")?.sceneObject;
        arrow.sceneObject.SetActive(false);
    }

    protected override void Start()
    {
        // Off until a step gives it a target; a target given before the first frame keeps it on.
        if (!_indicating) enabled = false;
    }

    /// <summary>Points at <paramref name="target"/> from now on, turning at once.</summary>
    public void SetTarget(Transform target)
    {
        enabled = true;
        _currentTarget = target;
        _indicating = true;
        arrow.sceneObject.SetActive(true);
        Turn();
    }

    /// <summary>Forgets the target, hides the arrow and the ground marker, and switches itself off.</summary>
    public void HideIndicator()
    {
        _currentTarget = null;
        _indicating = false;
        arrow.sceneObject.SetActive(false);
        TutorialManager.Instance?.HideIndicator();
        enabled = false;
    }

    protected override void Update()
    {
        if (_indicating) Turn();
    }

    void Turn()
    {
        var target = _currentTarget;
        if (target == null || target.sceneObject.isDestroyed) return;
        var to = target.position - transform.position;
        to.Y = 0f;
        float distance = to.Length();
        ShowHead(distance > NearDistance);
        if (distance < 1e-4f) return;
        var euler = transform.eulerAngles;
        euler.Y = MathX.YawOf(to);
        transform.eulerAngles = euler;
    }

    void ShowHead(bool shown)
    {
        if (shown == _headShown || _head == null) return;
        _headShown = shown;
        _head.SetActive(shown);
    }
}
