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
    public Text label = null!;
    public SceneObject line = null!;

    readonly Action _refresh;
    // What the line says now: a kind of answer, the site or factory it names and the number it shows.
    int _kind = -1;
    object? _subject;
    int _number = int.MinValue;

    readonly Action _relabel;

    public NextStepHint()
    {
        _refresh = Refresh;
        _relabel = Relabel;
    }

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
        Localization.Existing?.OnLanguageChanged.AddListener(_relabel);
        Refresh();
    }

    protected override void OnDisable()
    {
        var evm = EventGlobalManager.Existing;
        evm?.OnEverySecondTick.RemoveListener(_refresh);
        evm?.OnMoneyChange.RemoveListener(_refresh);
        Localization.Existing?.OnLanguageChanged.RemoveListener(_relabel);
    }

    /// <summary>The same answer in the new language.</summary>
    void Relabel()
    {
        int kind = _kind;
        _kind = -1;
        Show(kind, _subject, _number);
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
        string count = Utils.ToFormatString(number);
        label.text = kind switch
        {
            KindPad => Loc.F("hint.pad", name, count),
            KindHire => Loc.F("hint.hire", name),
            KindPacking => Loc.F("hint.packing", name, count),
            _ => Loc.F("hint.factory", count),
        };
    }

    /// <summary>The player's name for a site from its id (<c>map1_stall_small_2</c> → 小摊位), in the current language.</summary>
    public static string SiteName(string? id) => Loc.T(SiteNameKey(id));

    static string SiteNameKey(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "site.new";
        if (Has(id, "_stall_small")) return "site.stall_small";
        if (Has(id, "_stall_big")) return "site.stall_big";
        if (Has(id, "_packing")) return "site.packing";
        if (Has(id, "_produce_grabbo")) return "site.produce_grabbo";
        if (Has(id, "_produce_lanka")) return "site.produce_lanka";
        if (Has(id, "_produce_hopsel")) return "site.produce_hopsel";
        if (Has(id, "_coffee")) return "site.coffee";
        if (Has(id, "_carrot")) return "site.carrot";
        if (Has(id, "_arcade")) return "site.arcade";
        if (Has(id, "_skates")) return "site.skates";
        if (Has(id, "_extra_worker")) return "site.extra_worker";
        if (Has(id, "_vip")) return "site.vip";
        if (Has(id, "_delivery")) return "site.delivery";
        return "site.new";
    }

    static bool Has(string id, string part) => id.Contains(part, StringComparison.Ordinal);
}
