using Toyworks.Engine.Rendering;
using Toyworks.Engine.Animation;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.UI;

/// <summary>
/// The gift button on the play screen: it counts down to the next online gift ("04:09") and, once the gift is ready,
/// shows its badge, the word "收集" and bobs (its animator's bool "Idle" is false). Pressing it opens the gift popup.
/// The label is rewritten once per second of game time, when the hub's second tick comes.
/// </summary>
public sealed class OnlineRewardButton : QVBehaviour
{
    /// <summary>The ready label ("收集" in Chinese).</summary>
    public static string ReadyText => Loc.T("onlineGift.collect");

    static readonly int IdleHash = AnimatorHash.StringToHash("Idle");

    const float BobRate = 6f;
    const float BobScale = 0.06f;

    public Text timer = null!;
    public SceneObject notif = null!;
    public Animator animator = null!;

    /// <summary>What bobs while the gift is ready.</summary>
    public Transform? bobTrans;

    readonly Action _updateTimer;
    readonly Action _relabel;
    int _shownSeconds = int.MinValue;

    public OnlineRewardButton()
    {
        _updateTimer = UpdateTimer;
        _relabel = Relabel;
    }

    protected override void OnEnable()
    {
        EventGlobalManager.Instance?.OnEverySecondTick.AddListener(_updateTimer);
        Localization.Existing?.OnLanguageChanged.AddListener(_relabel);
        UpdateTimer();
    }

    protected override void OnDisable()
    {
        EventGlobalManager.Existing?.OnEverySecondTick.RemoveListener(_updateTimer);
        Localization.Existing?.OnLanguageChanged.RemoveListener(_relabel);
    }

    /// <summary>A new language: the ready label is written again.</summary>
    void Relabel()
    {
        _shownSeconds = int.MinValue;
        UpdateTimer();
    }

    public void UpdateTimer()
    {
        int s = PopupOnlineReward.GetRemainTime();
        bool ready = s < 0;
        if (notif.activeSelf != ready) notif.SetActive(ready);
        animator.SetBool(IdleHash, !ready);
        if (ready)
        {
            if (_shownSeconds != -1)
            {
                _shownSeconds = -1;
                timer.text = ReadyText;
            }
        }
        else if (s != _shownSeconds)
        {
            _shownSeconds = s;
            timer.text = StringUtil.CompactTimeText(s);
        }
    }

    protected override void Update()
    {
        if (bobTrans == null) return;
        float scale = animator.GetBool(IdleHash) ? 1f : 1f + BobScale * MathF.Sin((float)(Time.unscaledTimeAsDouble * BobRate % (Math.PI * 2.0)));
        bobTrans.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The button's click.</summary>
    public void OpenPopup() => PopupOnlineReward.Show();

    /// <summary>Builds the button under <paramref name="parent"/> at <paramref name="position"/> from the top-right corner.</summary>
    public static OnlineRewardButton Create(Transform parent, Vector2 position)
    {
        var holder = UIBuilder.CreateRect(parent, "OnlineRewardButton", UIBuilder.TopRight, position, new Vector2(200f, 150f));
        var button = GameUI.CreateButton(holder.transform, "Button", "", Color.FromHex("#B05CD9"), UIBuilder.Center, Vector2.Zero, new Vector2(200f, 150f), null);
        var face = button.transform;
        // A wrapped present: a box, its lid and a ribbon.
        Flat(face, "Box", Color.FromHex("#FF6B8A"), new Vector2(0f, 22f), new Vector2(76f, 52f), 6f);
        Flat(face, "Lid", Color.FromHex("#FF8FA8"), new Vector2(0f, 54f), new Vector2(88f, 18f), 5f);
        Flat(face, "RibbonV", Color.FromHex("#FFD84A"), new Vector2(0f, 30f), new Vector2(14f, 70f), 2f);
        Flat(face, "RibbonH", Color.FromHex("#FFD84A"), new Vector2(0f, 22f), new Vector2(76f, 10f), 2f);
        var timer = GameUI.FitText(face, "Timer", "", 38f, Color.white, UIBuilder.BottomCenter, new Vector2(0f, 8f), new Vector2(180f, 48f));
        timer.outline = true;
        timer.outlineColor = new Color(0.25f, 0.05f, 0.35f, 0.7f);
        var notif = GameUI.CreateBadge(face, "Notif");
        notif.SetActive(false);
        var animator = holder.sceneObject.AddComponent(new Animator());
        var reward = holder.sceneObject.AddComponent(new OnlineRewardButton { timer = timer, notif = notif, animator = animator, bobTrans = button.transform });
        button.onClick = reward.OpenPopup;
        return reward;
    }

    static void Flat(Transform parent, string name, Color color, Vector2 at, Vector2 size, float corner) =>
        UIBuilder.CreateImage(parent, name, color, UIBuilder.Center, at, size, corner).raycastTarget = false;
}
