using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Regions;
using Toyworks.Game.Services;

namespace Toyworks.Game.Characters.Staff;

/// <summary>
/// The pad in front of a part-time worker: standing on it fills the ring and then hires the worker for a shift, free
/// the first time for each task type (across all factories), for a rewarded advertisement afterwards. The pad hides
/// while the shift runs and comes back when the worker has walked back to rest.
/// </summary>
public sealed class HireStaffRegion : Region
{
    public const string HirePlacement = "HireStaffPartTime";
    const float EmptySeconds = 0.2f;

    public StaffData staff = null!;
    public Image? fill;
    public float confirmTime = 1.5f;
    public SceneObject? free;
    public SceneObject? ads;

    bool _isHired;
    bool _isFree;

    System.Action _onStartShift = null!;
    System.Action _onEndOfShift = null!;
    System.Action _hire = null!;
    System.Action _grant = null!;
    Func<float> _getFill = null!;
    Action<float> _setFill = null!;

    public bool IsFree
    {
        get => _isFree;
        set
        {
            _isFree = value;
            SetFree(value);
        }
    }

    public bool isHired => _isHired;

    protected override void Awake()
    {
        base.Awake();
        _onStartShift = OnStartShift;
        _onEndOfShift = OnEndOfShift;
        _hire = Hire;
        _grant = Grant;
        _getFill = GetFill;
        _setFill = SetFill;
        if (fill != null) fill.fillAmount = 0f;
        staff.OnStartShift.AddListener(_onStartShift);
        staff.OnEndOfShift.AddListener(_onEndOfShift);
        var map = Gm.data.gameplay.freeFirstTimeRewardMap;
        string key = staff.taskType.ToString();
        IsFree = map.TryAdd(key, false) || !map[key];
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (staff != null && !staff.isDestroyed)
        {
            staff.OnStartShift.RemoveListener(_onStartShift);
            staff.OnEndOfShift.RemoveListener(_onEndOfShift);
        }
    }

    public void SetFree(bool isFree)
    {
        free?.SetActive(isFree);
        ads?.SetActive(!isFree);
    }

    protected override void ScaleUp()
    {
        base.ScaleUp();
        world.tweens.To(_getFill, _setFill, 1f, confirmTime).SetEase(EasingType.Linear).SetTarget(this).OnComplete(_hire);
    }

    protected override void ScaleDown()
    {
        base.ScaleDown();
        world.tweens.To(_getFill, _setFill, 0f, EmptySeconds).SetEase(EasingType.Linear).SetTarget(this);
    }

    public void Hire()
    {
        if (_isHired) return;
        if (_isFree) Grant();
        else AdManager.Instance?.ShowRewardedAds(HirePlacement, _grant);
    }

    void Grant()
    {
        if (_isHired) return;
        if (!Cfg.gameCfg.staffConfig.workingTimeMap.TryGetValue(staff.taskType, out int seconds)) return;
        bool wasFree = _isFree;
        staff.Hire(seconds);
        if (wasFree)
        {
            Gm.data.gameplay.freeFirstTimeRewardMap[staff.taskType.ToString()] = true;
            IsFree = false;
        }
        AudioAssistant.Shot(TypeSound.UnlockSite);
    }

    void OnStartShift()
    {
        _isHired = true;
        sceneObject.SetActive(false);
    }

    void OnEndOfShift()
    {
        _isHired = false;
        sceneObject.SetActive(true);
        ScaleDown();
    }

    // Without a ring the pad still counts its time: the hire must not depend on how the pad is drawn.
    float _fillAmount;

    float GetFill() => fill != null ? fill.fillAmount : _fillAmount;

    void SetFill(float value)
    {
        _fillAmount = value;
        if (fill != null) fill.fillAmount = value;
    }

    /// <summary>The ring's progress, 0 to 1.</summary>
    public float fillAmount => GetFill();
}
