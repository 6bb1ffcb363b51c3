using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Items.Money;

public class MoneyClaimFxTests
{
    /// <summary>A loaded game with the play screen open and every rise of the balance recorded.</summary>
    sealed class ClaimRig : IDisposable
    {
        public readonly GameWorld game = GameWorld.StartLoaded();
        public readonly List<int> credits = new();
        int _last;

        public ClaimRig()
        {
            game.RunFor(0.1);
            _last = Money;
            game.Evm.OnMoneyChange.AddListener(Record);
        }

        void Record()
        {
            if (Money > _last) credits.Add(Money - _last);
            _last = Money;
        }

        public int Money => game.Gm.data.user.money;
        public PlayScreen Screen => PlayScreen.Instance!;
        public void Dispose() => game.Dispose();
    }

    // sum claimed | shares credited, one per icon, in order
    public static TheoryData<int, int[]> Claims => new()
    {
        { 7, [1, 1, 1, 1, 1, 1, 1] },                                     // no more icons than money units
        { 1005, [100, 100, 100, 100, 100, 100, 100, 100, 100, 105] },     // the last icon carries the rest
        { 10, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_bursts_into_icons_that_each_credit_their_share_as_they_arrive(int value, int[] shares)
    {
        using var rig = new ClaimRig();
        rig.Screen.ClaimMoneyFx(value, null);
        Assert.Empty(rig.credits);
        Assert.Equal(1, rig.Screen.moneyClaimFx.flyingCount);

        rig.game.RunFor(2);
        Assert.Equal(shares, rig.credits);
        Assert.Equal(0, rig.Screen.moneyClaimFx.flyingCount);
    }

    [Fact]
    public void The_first_icon_arrives_after_growing_scattering_pausing_and_flying()
    {
        using var rig = new ClaimRig();
        rig.Screen.ClaimMoneyFx(100, rig.Screen.moneyText.transform);
        rig.game.RunFor(0.85);
        Assert.Empty(rig.credits); // 0.5 s scatter + 0.1 s pause + 0.3 s flight
        rig.game.RunFor(0.06);
        Assert.Equal([10], rig.credits); // the second icon left two frames later
    }

    [Fact]
    public void Hiding_the_screen_mid_burst_credits_every_share_not_yet_in()
    {
        using var rig = new ClaimRig();
        rig.Screen.ClaimMoneyFx(1005, null);
        rig.game.RunFor(0.9); // the first icons have landed, the last are still flying
        int early = rig.credits.Count;
        Assert.InRange(early, 1, 9);

        rig.Screen.Hide();
        Assert.Equal(1200 + 5, rig.Money);
        rig.Screen.sceneObject.SetActive(true);
        rig.game.RunFor(2);
        Assert.Equal(1205, rig.Money);
        Assert.Equal(0, rig.Screen.moneyClaimFx.flyingCount);
    }

    [Fact]
    public void A_claim_on_a_hidden_screen_credits_at_once_and_nothing_is_no_claim()
    {
        using var rig = new ClaimRig();
        rig.Screen.Hide();
        rig.Screen.ClaimMoneyFx(300, null);
        Assert.Equal(500, rig.Money);
        rig.Screen.sceneObject.SetActive(true);
        rig.Screen.ClaimMoneyFx(0, null);
        rig.Screen.ClaimMoneyFx(-20, null);
        rig.game.RunFor(2);
        Assert.Equal(500, rig.Money);
    }
}
