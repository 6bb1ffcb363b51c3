using Toyworks.Game.Items;
using Toyworks.Game.Core;
using Toyworks.Game.Characters;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Sites;

public sealed partial class SiteManager
{
    /// <summary>Running production sites, in registration order, changed only by <see cref="GetTopPriorityProduceSite"/>.</summary>
    public readonly List<ProduceSite> produceSites = new();

    /// <summary>Running stalls, in registration order, changed only by <see cref="GetTopPriorityStallSite"/>; customers try them in this order.</summary>
    public readonly List<StallSite> stallSites = new();

    /// <summary>Running arcades, in registration order.</summary>
    public readonly List<ArcadeSite> arcadeSites = new();

    /// <summary>Running packing tables, in registration order.</summary>
    public readonly List<PackingSite> packingSites = new();

    /// <summary>Running food sites (coffee machines, carrot beds), in registration order.</summary>
    public readonly List<FoodSite> foodSites = new();

    // Scratch of the production ranking, grown to the number of sites and then reused.
    float[] _distances = new float[8];
    int[] _counts = new int[8];
    int[] _order = new int[8];
    int[] _distanceRanks = new int[8];
    int[] _countRanks = new int[8];
    int[] _candidates = new int[8];
    readonly List<ProduceWorker> _idleWorkers = new(16);

    /// <summary>
    /// The production site a staff worker should collect from: near counts, full counts twice (distance rank + 2 ×
    /// product-count rank, lowest wins, the first of equals). It moves to the end of the list, so the next equal
    /// question picks another.
    /// <para>
    /// With <paramref name="wanted"/>, only the sites whose toys fit it are ranked (all of them when none does): in a
    /// hall of several lines a worker should fetch what it can deliver, or what it already holds, not walk a line's
    /// toys to places that take none of them.
    /// </para>
    /// </summary>
    public ProduceSite? GetTopPriorityProduceSite(Vector3 currentPos, ItemType wanted = ItemType.None)
    {
        int total = produceSites.Count;
        if (total == 0) return null;
        EnsureScratch(total);
        bool filter = false;
        if (wanted != ItemType.None)
            for (int i = 0; i < total && !filter; i++)
                filter = ItemContainer.Fits(produceSites[i].output.itemType, wanted);
        int n = 0;
        for (int i = 0; i < total; i++)
        {
            var site = produceSites[i];
            if (filter && !ItemContainer.Fits(site.output.itemType, wanted)) continue;
            _candidates[n] = i;
            _distances[n] = Vector3.Distance(currentPos, site.transform.position);
            _counts[n] = site.output.count;
            n++;
        }
        int best = SitePriority.TopPriority(_distances.AsSpan(0, n), _counts.AsSpan(0, n), _order.AsSpan(0, n),
            _distanceRanks.AsSpan(0, n), _countRanks.AsSpan(0, n));
        var chosen = produceSites[_candidates[best]];
        MoveToEnd(produceSites, chosen);
        return chosen;
    }

    /// <summary>Every kind some running stall takes (an or-combination): what a worker filling stalls can deliver.</summary>
    public ItemType StallKinds()
    {
        var kinds = ItemType.None;
        for (int i = 0; i < stallSites.Count; i++) kinds |= stallSites[i].itemContainer.itemType;
        return kinds;
    }

    /// <summary>Every kind some running packing table takes in: what a worker feeding packing tables can deliver.</summary>
    public ItemType PackingKinds()
    {
        var kinds = ItemType.None;
        for (int i = 0; i < packingSites.Count; i++) kinds |= packingSites[i].input.itemType;
        return kinds;
    }

    /// <summary>The production site whose output is nearest (the output, not the machine: that is where one collects). No reordering.</summary>
    public ProduceSite? GetNearestProduceSite(Vector3 currentPos)
    {
        if (produceSites.Count == 0) return null;
        var best = produceSites[0];
        float bestDistance = Vector3.Distance(currentPos, best.output.transform.position);
        for (int i = 1; i < produceSites.Count; i++)
        {
            float d = Vector3.Distance(currentPos, produceSites[i].output.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = produceSites[i];
            }
        }
        return best;
    }

    /// <summary>
    /// The first food site with food ready; when none has any, the first one still, so a staff worker goes and waits
    /// where the food will come.
    /// </summary>
    public FoodSite? GetAvailableFoodSite()
    {
        if (foodSites.Count == 0) return null;
        for (int i = 0; i < foodSites.Count; i++)
            if (foodSites[i].output.count > 0) return foodSites[i];
        return foodSites[0];
    }

    /// <summary>How many production workers are not working, eating or drinking ones included: the food a staff worker should carry.</summary>
    public int GetCurrentFoodRequire()
    {
        int total = 0;
        for (int i = 0; i < produceSites.Count; i++) total += produceSites[i].IdleWorkerCount;
        return total;
    }

    /// <summary>The nearest production worker that neither works nor eats or drinks; the first of equals.</summary>
    public ProduceWorker? GetNearestIdleWorker(Vector3 currentPos)
    {
        _idleWorkers.Clear();
        for (int i = 0; i < produceSites.Count; i++) produceSites[i].GetIdleWorkers(_idleWorkers);
        ProduceWorker? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _idleWorkers.Count; i++)
        {
            float d = Vector3.DistanceSquared(currentPos, _idleWorkers[i].transform.position);
            if (best == null || d < bestDistance)
            {
                bestDistance = d;
                best = _idleWorkers[i];
            }
        }
        _idleWorkers.Clear();
        return best;
    }

    void EnsureScratch(int n)
    {
        if (_distances.Length >= n) return;
        int size = Math.Max(n, _distances.Length * 2);
        _distances = new float[size];
        _counts = new int[size];
        _order = new int[size];
        _distanceRanks = new int[size];
        _countRanks = new int[size];
        _candidates = new int[size];
    }

    /// <summary>
    /// The packing table with the fewest items waiting in its input; the first of equals. No reordering. With
    /// <paramref name="carrying"/>, only the tables that take that kind in (all of them when none does).
    /// </summary>
    public PackingSite? GetTopPriorityPackingSite(ItemType carrying = ItemType.None)
    {
        if (packingSites.Count == 0) return null;
        bool filter = false;
        if (carrying != ItemType.None)
            for (int i = 0; i < packingSites.Count && !filter; i++)
                filter = ItemContainer.Fits(carrying, packingSites[i].input.itemType);
        PackingSite? best = null;
        for (int i = 0; i < packingSites.Count; i++)
        {
            var site = packingSites[i];
            if (filter && !ItemContainer.Fits(carrying, site.input.itemType)) continue;
            if (best == null || site.input.count < best.input.count) best = site;
        }
        return best;
    }

    /// <summary>
    /// The stall a staff worker should fill: among the stalls no staff worker is heading to (all of them when every
    /// one has somebody), the one with the fewest items on display, the first of equals. It moves to the end of the
    /// list, so the next equal question picks another. With <paramref name="carrying"/>, only the stalls that sell
    /// that kind are considered (all of them when none does), so a worker's toys go where they can be sold.
    /// </summary>
    public StallSite? GetTopPriorityStallSite(ItemType carrying = ItemType.None)
    {
        if (stallSites.Count == 0) return null;
        bool filter = false;
        if (carrying != ItemType.None)
            for (int i = 0; i < stallSites.Count && !filter; i++)
                filter = ItemContainer.Fits(carrying, stallSites[i].itemContainer.itemType);
        bool anyUnstaffed = false;
        for (int i = 0; i < stallSites.Count && !anyUnstaffed; i++)
        {
            var stall = stallSites[i];
            anyUnstaffed = stall.staffCount == 0 && (!filter || ItemContainer.Fits(carrying, stall.itemContainer.itemType));
        }
        StallSite? best = null;
        for (int i = 0; i < stallSites.Count; i++)
        {
            var stall = stallSites[i];
            if (filter && !ItemContainer.Fits(carrying, stall.itemContainer.itemType)) continue;
            if (anyUnstaffed && stall.staffCount != 0) continue;
            if (best == null || stall.itemContainer.count < best.itemContainer.count) best = stall;
        }
        MoveToEnd(stallSites, best!);
        return best;
    }

    /// <summary>The first arcade (list order) with nobody playing; false with null when every machine is taken.</summary>
    public bool GetPlayableArcadeSite(out ArcadeSite? playableArcadeSite)
    {
        for (int i = 0; i < arcadeSites.Count; i++)
        {
            if (arcadeSites[i].playingWorker == null)
            {
                playableArcadeSite = arcadeSites[i];
                return true;
            }
        }
        playableArcadeSite = null;
        return false;
    }

    /// <summary>
    /// Among the arcades with a free waiting place, the one with the fewest waiting workers (the first of equals);
    /// false with null when every waiting place is taken.
    /// </summary>
    public bool GetAvailableArcadeSite(out ArcadeSite? availableArcadeSite)
    {
        availableArcadeSite = null;
        for (int i = 0; i < arcadeSites.Count; i++)
        {
            var arcade = arcadeSites[i];
            if (arcade.idleWorkers.Count >= arcade.idleTrans.Count) continue;
            if (availableArcadeSite == null || arcade.idleWorkers.Count < availableArcadeSite.idleWorkers.Count) availableArcadeSite = arcade;
        }
        return availableArcadeSite != null;
    }

    /// <summary>The rotation of the two reordering queries: the answer goes to the back of the queue.</summary>
    static void MoveToEnd<T>(List<T> list, T item) where T : class
    {
        int index = list.IndexOf(item);
        if (index < 0 || index == list.Count - 1) return;
        list.RemoveAt(index);
        list.Add(item);
    }
}
