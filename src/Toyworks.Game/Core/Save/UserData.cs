using Toyworks.Game.Core.Config;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Core.Save;

public sealed class UserData
{
    public DateTimeOffset lastTimeLogOut;
    public DateTimeOffset firstTimeLogIn;
    public int level = 1;
    public int money = 200;
    public string name = "Player";
    public double playTime;
    public int lastOnlineRewardValue;
    public bool rated;
    public int sessionPlayed;
    public bool firstSession = true;
    public PetType currentPet = PetType.None;
    public OrderedDictionary<PetType, bool> petStatusMap = new();
    public OrderedDictionary<PetType, int> petPriceMap = new();
    public Skin currentSkin = Skin.None;
    public OrderedDictionary<Skin, bool> skinStatusMap = new();
    public OrderedDictionary<Skin, int> skinPriceMap = new();

    /// <summary>Money earned in each of the last whole minutes of play, the oldest first (at most <see cref="IncomeMeter.MinuteSamples"/>), for the stats popup.</summary>
    public List<int> incomePerMinute = new();

    /// <summary>
    /// Seconds of game time played, for the stats popup. (<see cref="playTime"/> is the analytics' figure, which
    /// nothing advances, so it cannot serve.)
    /// </summary>
    public double secondsPlayed;

    public UserData(DateTimeOffset now)
    {
        lastTimeLogOut = now;
        firstTimeLogIn = now;
    }

    /// <summary>
    /// Gives every pet and skin the configuration knows an owned flag and a remaining price. Stored entries are
    /// kept; a stored price above the configured one (the price was lowered since) comes down to it. Negative money
    /// (which nothing in play can make) becomes 0; each such change is noted in <paramref name="corrections"/>.
    /// </summary>
    public void VerifyData(GameConfig config, List<string>? corrections = null)
    {
        money = SaveRanges.AtLeast(money, 0, "user.money", corrections);
        if (!(secondsPlayed >= 0) || double.IsInfinity(secondsPlayed))
        {
            corrections?.Add(FormattableString.Invariant($"user.secondsPlayed: {secondsPlayed} is not a time played; it becomes 0"));
            secondsPlayed = 0;
        }
        if (incomePerMinute.Count > IncomeMeter.MinuteSamples)
        {
            corrections?.Add(FormattableString.Invariant($"user.incomePerMinute: {incomePerMinute.Count} minutes are more than the {IncomeMeter.MinuteSamples} kept; the oldest are left out"));
            incomePerMinute.RemoveRange(0, incomePerMinute.Count - IncomeMeter.MinuteSamples);
        }
        if (incomePerMinute.Capacity < IncomeMeter.MinuteSamples) incomePerMinute.Capacity = IncomeMeter.MinuteSamples;
        for (int i = 0; i < incomePerMinute.Count; i++)
            incomePerMinute[i] = SaveRanges.AtLeast(incomePerMinute[i], 0, "user.incomePerMinute", corrections);
        if (playTime < 0)
        {
            corrections?.Add(FormattableString.Invariant($"user.playTime: {playTime} is below 0; it becomes 0"));
            playTime = 0;
        }

        foreach (var pet in Enum.GetValues<PetType>())
        {
            petStatusMap.TryAdd(pet, pet == PetType.None);
            var petConfig = config.petConfigGroup.GetPetConfig(pet);
            petPriceMap.TryAdd(pet, pet == PetType.None ? 0 : petConfig?.price ?? 0);
            if (petConfig != null && petPriceMap[pet] > petConfig.price)
                petPriceMap[pet] = petConfig.price;
            petPriceMap[pet] = SaveRanges.AtLeast(petPriceMap[pet], 0, "user.petPriceMap." + pet, corrections);
        }

        foreach (var skin in Enum.GetValues<Skin>())
        {
            skinStatusMap.TryAdd(skin, skin == Skin.None);
            var skinConfig = config.skinConfigGroup.GetSkinConfig(skin);
            skinPriceMap.TryAdd(skin, skin == Skin.None ? 0 : skinConfig?.price ?? 0);
            if (skinConfig != null && skinPriceMap[skin] > skinConfig.price)
                skinPriceMap[skin] = skinConfig.price;
            skinPriceMap[skin] = SaveRanges.AtLeast(skinPriceMap[skin], 0, "user.skinPriceMap." + skin, corrections);
        }
    }
}
