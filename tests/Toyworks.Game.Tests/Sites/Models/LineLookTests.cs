/*
 * Checks that each toy line has one colour and that it shows on everything belonging to the line.
 * The theory takes a line with its loose and boxed toy, compares ToyLine's answers, then searches
 * the generated meshes for that colour through Paints, and finally builds a real worker in a game.
 * A second test keeps the lines' colours apart from one another and the workers apart from the
 * player.
 */
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Sites.Models;

namespace Toyworks.Game.Tests.Sites.Models;

public sealed class LineLookTests
{
    // Columns: the line, its loose toy, its boxed toy.
    public static readonly TheoryData<ToyLineKind, ItemType, ItemType> Lines = new()
    {
        { ToyLineKind.Grabbo, ItemType.GrabboToy, ItemType.GrabboToyBox },
        { ToyLineKind.Lanka, ItemType.LankaToy, ItemType.LankaToyBox },
        { ToyLineKind.Hopsel, ItemType.HopselToy, ItemType.HopselToyBox },
    };

    /// <summary>
    /// One vertex of exactly this colour is enough. The comparison has no tolerance, so a shaded or
    /// blended variant of the line's colour doesn't count.
    /// </summary>
    static bool Paints(Mesh mesh, Color color)
    {
        foreach (var c in mesh.colors)
            if (c == color) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_lines_colour_reaches_its_machine_its_workers_its_toys_and_its_boxes(ToyLineKind line, ItemType toy, ItemType box)
    {
        var colour = ToyLine.ColorOf(line);
        Assert.Equal(colour, ToyLine.ColorOf(toy));
        Assert.Equal(colour, ToyLine.ColorOf(box));
        Assert.True(Paints(ProduceMachineModel.Body(line), colour), "machine");
        Assert.True(Paints(ItemModels.Full(toy), colour), "toy");
        Assert.True(Paints(ItemModels.Full(box), colour), "box");

        // The worker as a factory builds it, not only the look table.
        using var game = GameWorld.StartLoaded(bareHalls: true);
        var site = game.world.CreateObject("Site");
        var worker = ProduceSiteBuilder.Worker(site, line, Vector3.Zero);
        var figure = worker.sceneObject.GetComponentInChildren<CharacterFigure>()!;
        Assert.Equal(colour, figure.look.hatColor);
        Assert.True(figure.look.apron);
        // The apron needs its own check, as hat and apron colours are separate fields of the look.
        Assert.Equal(colour, figure.look.apronColor);
    }

    [Fact]
    public void The_three_lines_have_three_different_colours_and_no_worker_wears_the_players_cap()
    {
        var colours = new HashSet<Color> { ToyLine.Grabbo, ToyLine.Lanka, ToyLine.Hopsel };
        // A set drops duplicates, so two lines sharing a colour would leave fewer than three
        // entries.
        Assert.Equal(3, colours.Count);
        foreach (var line in new[] { ToyLineKind.Grabbo, ToyLineKind.Lanka, ToyLineKind.Hopsel })
        {
            var look = FigureLook.WorkerOf(line);
            // Only hat shape and colour together make the player's cap; a worker may share one of
            // them but not both.
            Assert.False(look.hat == FigureLook.Player.hat && look.hatColor == FigureLook.Player.hatColor);
        }
    }
}
