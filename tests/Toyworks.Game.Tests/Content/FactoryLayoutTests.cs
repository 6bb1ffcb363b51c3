/*
 * Checks FactoryLayout.Load from both sides: the layouts in the content folder must load, and
 * broken ones must be refused with a ConfigException that tells where the fault is. Each broken
 * text is written as map2.json into a temporary content folder and loaded from there. A text names
 * only the fields its fault needs, because those left out get default values, such as a hall 32
 * wide. The exception's File, Location and Problem are then compared with the row.
 */
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Tests.Content;

public class FactoryLayoutTests
{
    [Theory]
    [InlineData(SceneIndex.Map1)]
    [InlineData(SceneIndex.Map2)]
    [InlineData(SceneIndex.Map3)]
    public void Every_shipped_factory_layout_loads(SceneIndex scene)
    {
        // A fault in the layout would throw here, so getting past this line is already most of the
        // check.
        var layout = FactoryLayout.Load(ContentPaths.FindContentRoot(), scene);
        Assert.Equal(scene, layout.scene);
        Assert.NotEmpty(layout.openings);
    }

    // layout text | the field the message names | what it says
    public static TheoryData<string, string, string> Broken => new()
    {
        { "{\"width\": ", "line", "malformed JSON" },
        { "{\"width\": -3}", "width", "must be from 8 to 120, got -3" },
        { "{\"wallColor\": \"red\"}", "wallColor", "not a colour" },
        { "{\"playerSpawn\": [1, 2]}", "playerSpawn", "three numbers" },
        { "{\"playerSpawn\": [30, 0, 0]}", "playerSpawn", "outside the hall" },
        { "{\"depth\": 10}", "playerSpawn", "the player would start outside the hall where it is left out" },
        { "{\"openings\": [{\"side\": \"Up\"}]}", "openings[0]: side", "unknown WallSide 'Up'" },
        { "{\"width\": 10, \"openings\": [{\"side\": \"North\", \"center\": 4, \"width\": 3}]}", "openings[0]", "runs past the end" },
        { "{\"sites\": [{\"kind\": \"ExtraWorker\", \"id\": \"b\"}]}", "sites[0] (b): produceSite", "missing field" },
        { "{\"sites\": [{\"kind\": \"ExtraWorker\", \"id\": \"b\", \"produceSite\": \"m\", \"line\": \"Lanka\"}]}", "sites[0] (b): line", "works at the line of its 'produceSite'" },
        { "{\"sites\": [{\"kind\": \"HirePads\", \"id\": \"h\", \"tasks\": [\"Dance\"]}]}", "sites[0] (h): tasks[0]", "'Dance' is not a staff job" },
        { "{\"sites\": [{\"kind\": \"Stall\", \"id\": \"s\", \"tasks\": [\"ServeFood\"]}]}", "sites[0] (s): tasks", "only a HirePads site takes 'tasks'" },
        { "{\"sites\": [{\"kind\": \"PlayerUpgradeRoom\", \"id\": \"r\", \"staffLine\": \"staff_map2_line1\"}]}", "sites[0] (r): staffLine", "only a StaffRoom or HirePads site" },
        { "{\"sites\": [{\"kind\": \"Skates\", \"id\": \"k\", \"line\": \"Grabbo\"}]}", "sites[0] (k): line", "a Skates has no line" },
        { "{\"sites\": [{\"kind\": \"Skates\", \"id\": \"k\", \"idlePlaces\": 2}]}", "sites[0] (k): idlePlaces", "only a Arcade site takes 'idlePlaces'" },
        { "{\"sites\": [{\"kind\": \"Vip\", \"id\": \"v\", \"accepts\": [\"GrabboToy\"]}]}", "sites[0] (v): accepts", "only a Stall or Delivery site takes 'accepts'" },
        { "{\"sites\": [{\"kind\": \"Delivery\", \"id\": \"d\", \"line\": \"Lanka\"}]}", "sites[0] (d): line", "a Delivery has no line" },
        { "{\"moneyCaseSpots\": [[0, 0, 0], [40, 0, 0]]}", "moneyCaseSpots[1]", "the money case would lie outside the hall" },
        { "{\"moneyCaseSpots\": [[0, 1, 0]]}", "moneyCaseSpots[0]", "a money case lies on the floor" },
        { "{\"sites\": [{\"kind\": \"PlayerUpgradeRoom\", \"id\": \"r\", \"line\": \"Lanka\"}]}", "sites[0] (r): line", "a PlayerUpgradeRoom has no line" },
        { "{\"decorations\": [{\"kind\": \"Statue\", \"position\": [0, 0, 0]}]}", "decorations[0]: kind", "Statue" },
        { "{\"decorations\": [{\"position\": [0, 0, 0]}]}", "decorations[0]: kind", "the kind of prop is required" },
        { "{\"decorations\": [{\"kind\": \"Plant\", \"position\": [0, 0, 0], \"size\": 2}]}", "decorations[0]: size", "" },
        { "{\"decorations\": [{\"kind\": \"Plant\", \"position\": [0, 1, 0]}]}", "decorations[0]: position", "y must be 0" },
        // A shelf 2.4 long turned along the west wall of the 32-wide default hall, its middle 0.5 from the wall.
        { "{\"decorations\": [{\"kind\": \"Shelf\", \"position\": [-15.5, 0, 0], \"rotation\": 0}]}", "decorations[0]: position", "reaches into a wall" },
        { "{\"decorations\": [{\"kind\": \"Rug\", \"position\": [0, 0, 0], \"rotation\": 400}]}", "decorations[0]: rotation", "" },
        { "{\"decorations\": [{\"kind\": \"Lamp\", \"position\": [0, 0, 0], \"color\": \"purple\"}]}", "decorations[0]: color", "is not a colour" },
    };

    /// <summary>
    /// A row's numbers have to break the rule it names. For the opening, a hall 10 wide has a north
    /// wall from -5 to 5, and an opening 3 wide centred at 4 reaches from 2.5 to 5.5, which is 0.5
    /// past the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_layout_is_refused_naming_the_file_and_the_field(string text, string field, string problem)
    {
        // A new Guid for each row keeps rows and parallel test runs out of each other's folders.
        string parent = Path.Combine(Path.GetTempPath(), "toyworks-layout-" + Guid.NewGuid().ToString("N"));
        // The content folder sits one level below the temporary one and has its usual name,
        // because the file name expected in the exception starts with "content/".
        string root = Path.Combine(parent, ContentPaths.ContentFolder);
        // Creates the parent folders as well, which WriteAllText would not do.
        Directory.CreateDirectory(Path.Combine(root, FactoryLayout.FolderName));
        try
        {
            // The file name has to belong to the scene loaded on the next line, Map2, or Load
            // would not read this text.
            File.WriteAllText(Path.Combine(root, FactoryLayout.FolderName, "map2.json"), text);
            // Throws accepts exactly ConfigException, so a JSON or index exception that escapes
            // from the loader fails the row.
            var e = Assert.Throws<ConfigException>(() => FactoryLayout.Load(root, SceneIndex.Map2));
            Assert.Equal("content/factories/map2.json", e.File);
            // Only the start is compared, so a row may give "openings[0]" and leave the rest of
            // the location open.
            Assert.StartsWith(field, e.Location);
            Assert.Contains(problem, e.Problem);
        }
        finally
        {
            // Deleting the parent takes the content folder with it, and the finally does so after
            // a failed assertion too.
            Directory.Delete(parent, true);
        }
    }
}
