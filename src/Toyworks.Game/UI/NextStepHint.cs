using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Sites;

namespace Toyworks.Game.UI;

/// <summary>
/// A line at the bottom of the play screen, shown while nothing can be bought: what comes next and what it needs.
/// The cheapest pad on the floor when the money falls short of it ("下一步: 小摊位 50 $"); with no pad on the floor,
/// the site whose condition the game waits for (staff to hire, goods to bring to a packing table); with the whole
/// factory bought, the cheapest locked factory of the factory list. It checks every second and on every change of
/// the balance, and writes its text only when the answer changes.
/// </summary>
public sealed class NextStepHint : QVBehaviour
{
    public const string Prefix = "下一步: ";

    public Text label = null!;
    public SceneObject line = null!;

    readonly Action _refresh;
    // What the line says now: a kind of answer, the site or factory it names and the number it shows.
    int _kind = -1;
    object? _subject;
    int _number = int.MinValue;

    public NextStepHint() => _refresh = Refresh;

    public static NextStepHint Create(Transform parent)
    {
        var box = UIBuilder.CreateImage(parent, "NextStepHint", UIColors.PanelDark, UIBuilder.BottomCenter, new Vector2(0f, 40f), new Vector2(1100f, 80f), 40f);
        box.raycastTarget = false;
        var text = GameUI.FitText(box.transform, "Text", "", 40f, UIColors.TextLight, UIBuilder.Center, Vector2.Zero, new Vector2(1060f, 72f));
        text.outline = true;
        var hint = parent.sceneObject.AddComponent(new NextStepHint { label = text, line = box.sceneObject });
        box.sceneObject.SetActive(false);
        return hint;
    }

    /// <summary>The line is showing.</summary>
    public bool isShown => line.activeSelf;

    protected override void OnEnable()
    {
        var evm = EventGlobalManager.Instance;
        evm?.OnEverySecondTick.AddListener(_refresh);
        evm?.OnMoneyChange.AddListener(_refresh);
        Refresh();
    }

    protected override void OnDisable()
    {
        var evm = EventGlobalManager.Existing;
        evm?.OnEverySecondTick.RemoveListener(_refresh);
        evm?.OnMoneyChange.RemoveListener(_refresh);
    }

    const int KindNone = 0, KindPad = 1, KindHire = 2, KindPacking = 3, KindFactory = 4;

    public void Refresh()
    {
        var gm = GameManager.Existing;
        var sites = SiteManager.Instance;
        if (gm?.data == null || sites == null)
        {
            Show(KindNone, null, 0);
            return;
        }
        int money = gm.data.user.money;
        var gameplay = gm.data.gameplay;

        Site? cheapest = null;
        Site? waiting = null;
        ExtraConditionBase? waitingFor = null;
        var list = sites.unlockableSites;
        for (int i = 0; i < list.Count; i++)
        {
            var site = list[i];
            if (site.isDestroyed) continue;
            if (site.state == SiteState.Locked)
            {
                if (cheapest == null || site.UnlockPrice < cheapest.UnlockPrice) cheapest = site;
            }
            else if (waiting == null && site.state == SiteState.Waiting && site.accessible?.accessibleConfig is { } node
                && PrerequisitesMet(node, gameplay, out var unmet)) (waiting, waitingFor) = (site, unmet);
        }

        if (cheapest != null)
        {
            // Something is on sale: the line speaks only while it is out of reach.
            if (money >= cheapest.UnlockPrice) Show(KindNone, null, 0);
            else Show(KindPad, cheapest, cheapest.UnlockPrice);
            return;
        }
        if (waiting != null && waitingFor != null)
        {
            if (waitingFor is MoveProductToPackingSite packing)
            {
                gameplay.moveProductToPackingSiteMap.TryGetValue(packing.scene, out int done);
                Show(KindPacking, waiting, Math.Max(0, packing.require - done));
            }
            else Show(KindHire, waiting, 0);
            return;
        }
        var cfg = ConfigManager.Instance?.gameCfg;
        int factoryPrice = cfg != null ? PlayScreen.MinimumFactoryPrice(gameplay, cfg) : int.MaxValue;
        if (factoryPrice != int.MaxValue && money < factoryPrice) Show(KindFactory, null, factoryPrice);
        else Show(KindNone, null, 0);
    }

    /// <summary>Every prerequisite of <paramref name="node"/> is unlocked; <paramref name="unmet"/> is its first extra condition that does not hold yet.</summary>
    static bool PrerequisitesMet(AccessibleConfig node, Core.Save.GameplayData gameplay, out ExtraConditionBase? unmet)
    {
        unmet = null;
        for (int i = 0; i < node.conditions.Count; i++)
            if (!gameplay.accessibleUnlockedMap.TryGetValue(node.conditions[i].uniqueID.id, out bool done) || !done) return false;
        for (int i = 0; i < node.extraConditions.Count; i++)
            if (!node.extraConditions[i].CheckCondition(gameplay))
            {
                unmet = node.extraConditions[i];
                return true;
            }
        return false;
    }

    void Show(int kind, object? subject, int number)
    {
        if (kind == _kind && ReferenceEquals(subject, _subject) && number == _number) return;
        _kind = kind;
        _subject = subject;
        _number = number;
        bool on = kind != KindNone;
        if (line.activeSelf != on) line.SetActive(on);
        if (!on) return;
        string name = subject is Site site ? SiteName(site.uniqueID?.id) : "";
        label.text = kind switch
        {
            KindPad => Prefix + name + " " + Utils.ToFormatString(number) + " $",
            KindHire => Prefix + name + " · 需要雇用员工 (Hire staff)",
            KindPacking => Prefix + name + " · 需要向包装台送货 " + Utils.ToFormatString(number) + " 次",
            _ => Prefix + "新工厂 " + Utils.ToFormatString(number) + " $ · 打开工厂列表",
        };
    }

    /// <summary>The player's name for a site from its id (<c>map1_stall_small_2</c> → 小摊位).</summary>
    public static string SiteName(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "新地点";
        if (Has(id, "_stall_small")) return "小摊位";
        if (Has(id, "_stall_big")) return "大摊位";
        if (Has(id, "_packing")) return "包装台";
        if (Has(id, "_produce_grabbo")) return "Grabbo 生产机器";
        if (Has(id, "_produce_lanka")) return "Lanka 生产机器";
        if (Has(id, "_produce_hopsel")) return "Hopsel 生产机器";
        if (Has(id, "_coffee")) return "咖啡机";
        if (Has(id, "_carrot")) return "胡萝卜田";
        if (Has(id, "_arcade")) return "街机";
        if (Has(id, "_skates")) return "滑板";
        if (Has(id, "_extra_worker")) return "工人座位";
        if (Has(id, "_vip")) return "VIP 休息室";
        if (Has(id, "_delivery")) return "送货台";
        return "新地点";
    }

    static bool Has(string id, string part) => id.Contains(part, StringComparison.Ordinal);
}
