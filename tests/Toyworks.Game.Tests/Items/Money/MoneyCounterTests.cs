/*
 * Checks how the play screen's money counter follows the balance. Each test starts a loaded game
 * world, changes the balance through the game manager, steps the world for a stretch of game time,
 * then reads the number shown, the label's text or its version. The counter is read from the live
 * play screen, so a world has to be started before it is fetched.
 */
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Items.Money;

public class MoneyCounterTests
{
    static MoneyTween Counter() => PlayScreen.Instance!.moneyTween;

    [Fact]
    public void The_counter_starts_at_the_balance_and_counts_up_to_the_new_one_in_a_fifth_of_a_second()
    {
        using var game = GameWorld.StartLoaded();
        game.RunFor(0.1);
        var counter = Counter();
        Assert.Equal(200, counter.currentMoney);
        Assert.Equal("200", counter.moneyText!.text);

        game.Gm.AddMoney(1000);
        game.RunFor(0.1);
        Assert.InRange(counter.currentMoney, 201, 1199);

        game.RunFor(0.1);
        Assert.Equal(1200, counter.currentMoney);
        Assert.Equal("1,200", counter.moneyText!.text);
    }

    [Fact]
    public void A_change_during_a_count_continues_from_the_number_shown()
    {
        using var game = GameWorld.StartLoaded();
        game.RunFor(0.1);
        var counter = Counter();
        game.Gm.AddMoney(1000);
        game.RunFor(0.1);
        int midway = counter.currentMoney;
        Assert.True(game.Gm.SpendMoney(700));
        game.world.Tick(GameWorld.Step);
        // The balance is now 1200 - 700 = 500. One step after spending, the count must run down
        // from midway: a restart from 1200 would land above the range and one from 200 below it.
        Assert.InRange(counter.currentMoney, 500, midway);
        game.RunFor(0.2);
        Assert.Equal(500, counter.currentMoney);
        Assert.Equal("500", counter.moneyText!.text);
    }

    [Fact]
    public void The_label_is_rewritten_only_when_the_number_shown_changes()
    {
        using var game = GameWorld.StartLoaded();
        game.RunFor(0.1);
        var counter = Counter();
        int before = counter.moneyText!.version;
        game.Gm.AddMoney(3); // a 0.2 s count over three units: about a dozen steps, three new numbers
        game.RunFor(0.3);
        Assert.Equal("203", counter.moneyText.text);
        Assert.Equal(3, counter.moneyText.version - before);
    }

    [Fact]
    public void Money_that_changed_while_the_screen_was_hidden_shows_when_it_is_shown_again()
    {
        using var game = GameWorld.StartLoaded();
        game.RunFor(0.1);
        var screen = PlayScreen.Instance!;
        screen.Hide();
        game.Gm.AddMoney(50);
        game.RunFor(0.5);
        screen.sceneObject.SetActive(true);
        // Read with no step after reactivation, so showing the screen must itself write the new
        // balance.
        Assert.Equal("250", Counter().moneyText!.text);
    }
}
