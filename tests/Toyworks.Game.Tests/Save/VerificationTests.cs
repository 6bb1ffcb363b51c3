/*
 * Checks how VerifyData reconciles a stored save with the shipped configuration: missing entries
 * are filled in and stored ones stay, except a pet price above the configured one. The tests seed
 * or omit entries, verify, and read the maps back. The configuration is loaded once and shared, so
 * a test that changed it would disturb the others.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Tests.Save;

public class VerificationTests
{
    static readonly Lazy<GameConfig> s_config = new(ConfigLoader.LoadDefault);
    static readonly DateTimeOffset Now = new(2026, 5, 4, 12, 0, 0, TimeSpan.FromHours(2));

    static GameConfig Config => s_config.Value;

    /// <summary>
    /// Takes the first pet other than None whose configured price is at least 3. At a price of
    /// exactly 3 the rows store 5, 2 and 3 and expect 3, 2 and 3, so the stored price stays
    /// positive throughout.
    /// </summary>
    static (PetType pet, int price) SomeBoughtPet()
    {
        foreach (var pet in Enum.GetValues<PetType>())
        {
            var cfg = Config.petConfigGroup.GetPetConfig(pet);
            if (pet != PetType.None && cfg != null && cfg.price >= 3) return (pet, cfg.price);
        }
        throw new InvalidOperationException("The shipped pets need one with a price of 3 or more for this test.");
    }

    // stored remaining price relative to the configured one | expected relative to it
    [Theory]
    [InlineData(+2, 0)]   // a price lowered since is brought down to the new one
    [InlineData(-1, -1)]  // a remaining price already below it is kept
    [InlineData(0, 0)]
    public void A_stored_pet_price_above_the_configured_one_comes_down_and_a_lower_one_stays(int storedOffset, int expectedOffset)
    {
        var (pet, price) = SomeBoughtPet();
        var user = new UserData(Now);
        user.petPriceMap[pet] = price + storedOffset;
        user.VerifyData(Config);
        Assert.Equal(price + expectedOffset, user.petPriceMap[pet]);
    }

    [Fact]
    public void A_document_without_skins_gets_every_skin_with_only_None_owned()
    {
        var data = SaveJson.Deserialize("""{"user":{"money":10}}""", Now);
        data.user.VerifyData(Config);
        // The count is needed beside the loop, which visits only entries that exist and would pass
        // over a missing skin.
        Assert.Equal(Enum.GetValues<Skin>().Length, data.user.skinStatusMap.Count);
        foreach (var (skin, owned) in data.user.skinStatusMap)
            Assert.Equal(skin == Skin.None, owned);
        Assert.Equal(0, data.user.skinPriceMap[Skin.None]);
        Assert.True(data.user.petStatusMap[PetType.None]);
    }

    [Fact]
    public void Verification_adds_new_sites_nodes_and_staff_lines_and_keeps_what_is_stored()
    {
        var firstSite = Config.siteConfigGroup.siteConfigs[0];
        var paidSite = Config.siteConfigGroup.siteConfigs[1];
        var gameplay = new GameplayData();
        // Zero is a stored value and not a missing one: verification must not put the initial
        // price back.
        gameplay.siteUnlockPriceMap[paidSite.uniqueID.id] = 0;
        gameplay.siteUnlockPriceMap["removed_site"] = 99;
        gameplay.factoryUnlockMap[SceneIndex.Map2] = true;
        var earlier = Now.AddDays(-3);
        gameplay.lastTimeInFactoryMap[SceneIndex.Map1] = earlier;

        gameplay.VerifyData(Config, Now);

        Assert.Equal(firstSite.initUnlockPrice, gameplay.siteUnlockPriceMap[firstSite.uniqueID.id]);
        Assert.Equal(0, gameplay.siteUnlockPriceMap[paidSite.uniqueID.id]);
        Assert.Equal(99, gameplay.siteUnlockPriceMap["removed_site"]);
        // The configured sites plus the one unknown id, which proves that nothing else was added
        // or dropped.
        Assert.Equal(Config.siteConfigGroup.siteConfigs.Count + 1, gameplay.siteUnlockPriceMap.Count);
        Assert.All(Config.accessibleConfigGroup.AllConfigs, node => Assert.False(gameplay.accessibleUnlockedMap[node.uniqueID.id]));
        Assert.All(Config.staffConfig.workerUpgradeConfigMap.Keys, line => Assert.Equal(1, gameplay.workerUpgradeDataMap[line.id].hireLevel));
        Assert.True(gameplay.factoryUnlockMap[SceneIndex.Map2]);
        Assert.False(gameplay.factoryUnlockMap[SceneIndex.Map3]);
        // Map2 leads because it was stored before verification; the missing scenes are appended
        // behind it. A map that was rebuilt would come out in another order.
        Assert.Equal([SceneIndex.Map2, SceneIndex.Map1, SceneIndex.Map3], gameplay.factoryUnlockMap.Keys);
        Assert.Equal(earlier, gameplay.lastTimeInFactoryMap[SceneIndex.Map1]);
        Assert.Equal(Now, gameplay.lastTimeInFactoryMap[SceneIndex.Map3]);
    }
}
