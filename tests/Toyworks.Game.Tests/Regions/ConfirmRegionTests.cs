/*
 * Drives a confirm region through stays and absences of chosen lengths and counts how often it
 * confirms. Each test builds its own loaded game with one pad through Pad, disposes the game at
 * the end, and moves time only by RunFor, so the results do not depend on the real clock.
 */
using Toyworks.Game.Regions;

namespace Toyworks.Game.Tests.Regions;

public class ConfirmRegionTests
{
    const float ConfirmSeconds = 1f;

    static (GameWorld game, ConfirmRegion region) Pad()
    {
        var game = GameWorld.StartLoaded();
        var root = game.world.CreateObject("Lounge");
        var region = RegionPadBuilder.CreateConfirmRegion(root.transform, "ConfirmRegion", Vector3.Zero, new Vector2(2f, 2f), ConfirmSeconds);
        return (game, region);
    }

    // seconds standing in the region, seconds away, before entering again
    public static readonly TheoryData<double, double> Alternations = new()
    {
        { 0.9, 0.1 },
        { 0.5, 0.5 },
        { 0.95, 0.02 },
    };

    [Theory]
    [MemberData(nameof(Alternations))]
    public void Leaving_before_the_ring_is_full_never_confirms(double stay, double away)
    {
        var (game, region) = Pad();
        using var _ = game;
        int confirmations = 0;
        region.onConfirmed.AddListener(() => confirmations++);

        // Eight stays of 0.9 s add up to 7.2 s against a ring of 1 s, so a region that kept any
        // fill between visits would confirm within this loop.
        for (int i = 0; i < 8; i++)
        {
            region.PlayerEnter();
            game.RunFor(stay);
            region.PlayerExit();
            game.RunFor(away);
        }
        Assert.Equal(0, confirmations);

        region.PlayerEnter();
        game.RunFor(ConfirmSeconds + 0.05);
        Assert.Equal(1, confirmations);
        // Two more seconds would fill the ring twice again: one entry must confirm only once.
        game.RunFor(2.0);
        Assert.Equal(1, confirmations);
    }

    [Fact]
    public void The_region_grows_a_tenth_while_the_player_is_inside_and_returns_on_leaving()
    {
        var (game, region) = Pad();
        using var _ = game;

        region.PlayerEnter();
        game.RunFor(0.3);
        Assert.Equal(1.1f, region.transform.localScale.X, 4);

        region.PlayerExit();
        game.RunFor(0.3);
        Assert.Equal(1f, region.transform.localScale.X, 4);
        Assert.Equal(0f, region.fill!.fillAmount);
    }
}
