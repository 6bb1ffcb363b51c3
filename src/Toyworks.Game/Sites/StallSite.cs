using Toyworks.Engine.Physics;
using Toyworks.Game.Characters;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Progression;
using Toyworks.Game.Regions;
using Toyworks.Game.Characters.Customers;

namespace Toyworks.Game.Sites;

/// <summary>
/// A sales stall: a shelf the player (or staff) stocks, one customer place (a small stall) or four (a big one), and
/// the money pile beside it. The stall sells nothing by itself. Customers take their places through
/// <see cref="GetAvailableCustomerSlot"/> and <see cref="AddCustomer"/>, take goods off <see cref="ItemContainer"/>
/// one per <see cref="buyInterval"/>, pay the bare configured price through <see cref="AddMoney"/> and free their
/// place with <see cref="RemoveCustomer"/>; the pile applies the income multipliers when the player collects.
/// </summary>
public sealed class StallSite : Site
{
    const float InitDelaySeconds = 0.8f;

    /// <summary>One place where a customer stands to buy.</summary>
    public sealed class CustomerSlot
    {
        /// <summary>Where the customer stands, facing the shelf.</summary>
        public Transform slot = null!;

        /// <summary>The customer standing there, or walking to it; none when free.</summary>
        public CustomerData? currentCustomer;

        public bool Available => currentCustomer == null;

        public void AddCustomer(CustomerData customer) => currentCustomer = customer;

        public void RemoveCustomer() => currentCustomer = null;
    }

    public StaticItemContainer itemContainer = null!;
    public Region region = null!;
    public MoneyContainer moneyContainer = null!;
    public List<CustomerSlot> customerSlots = new();

    /// <summary>The sparkle shown while income is doubled.</summary>
    public StallIncomeFx? incomeBuffFx;

    /// <summary>A trigger of the stall, switched off in the scene until the stall runs.</summary>
    public Collider? stopRegionCol;

    /// <summary>How long one buying step of a customer lasts, in seconds of game time; the item is taken and paid at its start.</summary>
    public float buyInterval = 0.5f;

    /// <summary>Staff workers currently sent to fill this stall; kept by the staff, read by the site registry.</summary>
    public int staffCount;

    int _customerCount;
    HandOver? _restock;
    bool _listensToBuffs;

    readonly Action _offerPrice;
    readonly Action _initOnce;
    readonly Action _onDoubleIncomeStart;
    readonly Action _onDoubleIncomeEnd;

    public StallSite()
    {
        _offerPrice = OfferPrice;
        _initOnce = InitOnce;
        _onDoubleIncomeStart = PlayIncomeFx;
        _onDoubleIncomeEnd = StopIncomeFx;
    }

    /// <summary>The goods on display.</summary>
    public StaticItemContainer ItemContainer => itemContainer;

    /// <summary>Number of customer places: 1 for a small stall, 4 for a big one.</summary>
    public int CustomerSlotCount => customerSlots.Count;

    /// <summary>Customers currently assigned to the stall, between 0 and <see cref="CustomerSlotCount"/>.</summary>
    public int customerCount => _customerCount;

    /// <summary>Whether another customer may be sent here.</summary>
    public bool Available => _customerCount < customerSlots.Count;

    /// <summary>The first free place, or none when the stall is not available or every place is taken.</summary>
    public CustomerSlot? GetAvailableCustomerSlot()
    {
        if (!Available) return null;
        for (int i = 0; i < customerSlots.Count; i++)
            if (customerSlots[i].Available) return customerSlots[i];
        return null;
    }

    public void AddCustomer()
    {
        if (_customerCount < customerSlots.Count) _customerCount++;
    }

    /// <summary>
    /// A customer leaves. The stall is announced every time, full or not, so the head of the waiting line is sent
    /// at once and the game controller recounts the factory's stalls.
    /// </summary>
    public void RemoveCustomer()
    {
        if (_customerCount > 0) _customerCount--;
        GameEventManager.Instance?.OnStallSiteAvailable.Dispatch(this);
    }

    /// <summary>A customer's payment: bills of <paramref name="value"/> in all fly from <paramref name="spawnPos"/> to the pile.</summary>
    public void AddMoney(int value, Vector3 spawnPos)
    {
        if (moneyContainer != null) moneyContainer.AddMoney(value, spawnPos);
    }

    protected override void Init()
    {
        _restock = new HandOver(this, itemContainer, HandOverDirection.FromCarrier);
        _restock.Listen(region);
        if (stopRegionCol != null) stopRegionCol.enabled = true;

        var manager = SiteManager.Instance;
        if (manager != null && !manager.stallSites.Contains(this)) manager.stallSites.Add(this);

        GameEventManager.Instance?.OnStallSiteAvailable.Dispatch(this);

        var evm = EventGlobalManager.Existing;
        if (evm != null)
        {
            evm.OnDoubleIncomeStart.AddListener(_onDoubleIncomeStart);
            evm.OnDoubleIncomeEnd.AddListener(_onDoubleIncomeEnd);
            _listensToBuffs = true;
        }
        var buffs = BuffManager.Existing;
        if (buffs != null && buffs.isIncomeDoubled) PlayIncomeFx();
    }

    protected override void RegisterUnlockableEvent() => GetComponent<Accessible>()?.OnAccessible.AddListener(_offerPrice);

    /// <summary>The stall's remaining price (0 once bought) is a candidate for "the next site to buy".</summary>
    void OfferPrice()
    {
        var manager = SiteManager.Instance;
        if (manager != null) manager.NextUnlockableSitePrice = unlockPrice;
    }

    /// <summary>The stall's parts drop in together, and it opens shortly after they land.</summary>
    protected override void UnlockAnimation() => SiteDropIn.Play(this, 0f, InitDelaySeconds, _initOnce);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GetComponent<Accessible>()?.OnAccessible.RemoveListener(_offerPrice);
        _restock?.Unlisten();
        if (_listensToBuffs)
        {
            var evm = EventGlobalManager.Existing;
            if (evm != null)
            {
                evm.OnDoubleIncomeStart.RemoveListener(_onDoubleIncomeStart);
                evm.OnDoubleIncomeEnd.RemoveListener(_onDoubleIncomeEnd);
            }
        }
    }

    void PlayIncomeFx() => incomeBuffFx?.Play();

    void StopIncomeFx() => incomeBuffFx?.Stop();

    /// <summary>
    /// Counts running stalls by size for the idle income: one place makes a small stall, four a big one, and any
    /// other number neither.
    /// </summary>
    public static void CountBySize(IReadOnlyList<StallSite> stalls, out int small, out int big)
    {
        small = 0;
        big = 0;
        for (int i = 0; i < stalls.Count; i++)
        {
            int places = stalls[i].CustomerSlotCount;
            if (places == 1) small++;
            else if (places == 4) big++;
        }
    }
}
