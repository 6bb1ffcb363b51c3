using System.Collections;
using Toyworks.Engine.Routines;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Characters.Staff;

/// <summary>
/// The shift clock over a part-time worker's head: "02:00" when a two-minute shift starts, one second less each
/// second, and the shift-end label once the time is up. While the worker is off duty an optional description (what
/// the worker would do if hired) is shown instead.
/// </summary>
public sealed class StaffWorkingTimeReporter : QVBehaviour
{
    const float FadeSeconds = 0.5f;

    public StaffData staff = null!;
    public CanvasGroup workingTimerCanvasGroup = null!;
    public Text timer = null!;
    public Text shiftEnd = null!;
    public bool hasDesc;
    public CanvasGroup? descCanvasGroup;

    RoutineHandle? _countdown;
    int _shownSeconds = -1;

    protected override void Start()
    {
        workingTimerCanvasGroup.alpha = 0f;
        if (descCanvasGroup != null) descCanvasGroup.alpha = hasDesc ? 1f : 0f;
    }

    protected override void OnDestroy() => world.tweens.Kill(this);

    public void ShowTimer()
    {
        timer.sceneObject.SetActive(true);
        shiftEnd.sceneObject.SetActive(false);
        world.tweens.Kill(this);
        world.tweens.Fade(workingTimerCanvasGroup, 1f, FadeSeconds).SetTarget(this);
        if (hasDesc && descCanvasGroup != null) world.tweens.Fade(descCanvasGroup, 0f, FadeSeconds).SetTarget(this);
        _countdown?.Stop();
        _countdown = StartRoutine(Countdown());
    }

    public void HideTimer()
    {
        world.tweens.Kill(this);
        world.tweens.Fade(workingTimerCanvasGroup, 0f, FadeSeconds).SetTarget(this);
        if (hasDesc && descCanvasGroup != null) world.tweens.Fade(descCanvasGroup, 1f, FadeSeconds).SetTarget(this);
    }

    /// <summary>The text shown now ("02:00"); empty before the first shift.</summary>
    public string TimerText => timer.text;

    IEnumerator Countdown()
    {
        var second = Yielders.Get(1f);
        while (staff.hireTime > 0f)
        {
            int seconds = (int)Math.Round(staff.hireTime, MidpointRounding.ToEven);
            // Rebuilt only when the shown number changes.
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                timer.text = StringUtil.ToTimeFormatCompact(seconds);
            }
            yield return second;
        }
        _shownSeconds = -1;
        timer.sceneObject.SetActive(false);
        shiftEnd.sceneObject.SetActive(true);
        _countdown = null;
    }
}
