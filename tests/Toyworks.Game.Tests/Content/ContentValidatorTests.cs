/*
 * Breaks one thing in a copy of the content, runs the content check over it and looks for the
 * finding that names the fault. Each entry of Cases pairs an edit with the file, location and
 * problem the finding must carry. The theory gets only an entry's name, looks the entry up,
 * applies its edit to a new ContentFixture and then calls Check. A separate fact checks the
 * untouched copy: if that one fails, a finding in the theory may come from the content itself and
 * not from the edit.
 */
using System.Text.Json.Nodes;

namespace Toyworks.Game.Tests.Content;

/// <summary>
/// The content checks that need several records side by side, each shown on a real copy of the shipped content
/// with one thing broken: the finding names the offending file, record and field.
/// </summary>
public class ContentValidatorTests
{
    /// <summary>
    /// Edits take the path relative to the content folder, while findings show the same file with
    /// "content/" in front. The two constants must change together.
    /// </summary>
    const string Map1 = "factories/map1.json";
    const string Map1Shown = "content/factories/map1.json";

    /// <summary>
    /// Searches the nodes of all groups together, so the caller needn't know which factory holds
    /// the id. Single throws when the id is missing or occurs twice, which stops a case whose id
    /// has left the content at its edit. The object returned is the one inside the tree, not a
    /// copy: changing it changes the root it came from.
    /// </summary>
    static JsonObject Node(JsonObject accessible, string id) =>
        accessible["factoryAccessibleGroups"]!.AsArray()
            .SelectMany(g => g!["accessibleConfigs"]!.AsArray())
            .Single(n => (string?)n!["uniqueID"] == id)!.AsObject();

    /// <summary>
    /// Only builds the edit. Nothing is removed until the test calls the returned action with its
    /// fixture, so the table can be filled before any fixture exists.
    /// </summary>
    static Action<ContentFixture> RemoveFrom(string file, string list, string key, string value) => f => f.Edit(file, root =>
    {
        var array = root[list]!.AsArray();
        // Single has read the whole array before Remove changes it, so the search is never
        // disturbed. It also insists on exactly one match: with two records of the same key value,
        // removing one would leave the other in place and break nothing.
        array.Remove(array.Single(e => (string?)e![key] == value));
    });

    // how the content is broken | the file the finding names | the end of its record and field | the start of its problem
    static readonly Dictionary<string, (Action<ContentFixture> breakIt, string file, string location, string problem)> Cases = new()
    {
        ["a placed site that is not configured"] = (f => f.Replace(Map1, "\"map1_stall_small_2\"", "\"map1_stall_tiny_9\""),
            Map1Shown, "sites[3] (map1_stall_tiny_9): id", "'map1_stall_tiny_9' is not a site of content/config/sites.json"),
        ["a placed site of another factory"] = (f => f.Replace(Map1, "\"map1_stall_small_2\"", "\"map2_stall_small_1\""),
            Map1Shown, "sites[3] (map2_stall_small_1): id", "'map2_stall_small_1' belongs to the unlock graph of map2, not of map1"),
        ["a site built as another kind than its id says"] = (f => f.Replace(Map1, "\"kind\": \"Packing\", \"id\": \"map1_packing_1\"", "\"kind\": \"Produce\", \"id\": \"map1_packing_1\""),
            Map1Shown, "sites[5] (map1_packing_1): kind", "a Produce site's id reads map1_produce_"),
        ["a machine of another line than its id says"] = (f => f.Replace(Map1, "\"line\": \"Lanka\", \"workers\": 1", "\"line\": \"Hopsel\", \"workers\": 1"),
            Map1Shown, "sites[6] (map1_produce_lanka_1): line", "the machine's id names the lanka line, not Hopsel"),
        ["a big stall with one place"] = (f => f.Replace(Map1, "\"slots\": 4, \"accepts\": [\"GrabboToy\", \"GrabboToyBox\", \"LankaToy\"", "\"slots\": 1, \"accepts\": [\"GrabboToy\", \"GrabboToyBox\", \"LankaToy\""),
            Map1Shown, "sites[4] (map1_stall_big_1): slots", "a big stall has 4 customer places"),
        ["a graph node with no object in a layout that places sites"] = (f => f.Edit(Map1, root =>
            {
                var sites = root["sites"]!.AsArray();
                // Only this one entry goes, so the layout still places sites and the rule for such
                // layouts still applies. With no record left to point at, the finding is expected
                // at the list itself, "sites", and not at "sites[12]", where the room stood.
                sites.Remove(sites.First(s => (string?)s!["id"] == "map1_room_staff"));
            }),
            Map1Shown, "sites", "the node 'map1_room_staff' of the unlock graph of map1 has no object in this layout"),
        ["a bench whose machine is not placed"] = (f => f.Replace(Map1, "\"produceSite\": \"map1_produce_grabbo_1\"", "\"produceSite\": \"map1_coffee_1\""),
            Map1Shown, "sites[11] (map1_extra_worker_1): produceSite", "'map1_coffee_1' is no machine (Produce site) of this layout"),
        ["a room built as another kind than its id says"] = (f => f.Replace(Map1, "\"kind\": \"StaffRoom\", \"id\": \"map1_room_staff\", \"position\": [-2, 0, 13], \"rotation\": 180, \"staffLine\": \"staff_map1_line1\", \"task\": \"ProduceToStall\"", "\"kind\": \"PlayerUpgradeRoom\", \"id\": \"map1_room_staff\", \"position\": [-2, 0, 13], \"rotation\": 180"),
            Map1Shown, "sites[12] (map1_room_staff): id", "a PlayerUpgradeRoom's id reads map1_room_upgrade"),
        ["a staff room of a line nobody configured"] = (f => f.Replace(Map1, "\"staffLine\": \"staff_map1_line1\", \"task\"", "\"staffLine\": \"staff_map1_line9\", \"task\""),
            Map1Shown, "sites[12] (map1_room_staff): staffLine", "'staff_map1_line9' is not a staff line of content/config/staff.json"),
        ["a staff room for a line no machine of the hall makes"] = (f => f.Replace(Map1, "\"staffLine\": \"staff_map1_line1\", \"task\": \"ProduceToStall\"", "\"staffLine\": \"staff_map1_line1\", \"task\": \"ProduceToStall\", \"line\": \"Hopsel\""),
            Map1Shown, "sites[12] (map1_room_staff): line", "no machine (Produce site) of this layout makes the Hopsel line's toys"),
        ["a VIP lounge whose id names another kind"] = (f =>
            {
                // The two ids swapped: each is configured and in the graph, so only the kind rule can tell.
                f.Replace(Map1, "\"kind\": \"Vip\", \"id\": \"map1_vip_1\"", "\"kind\": \"Vip\", \"id\": \"map1_delivery_1\"");
                // After the first replacement both records carry the id map1_delivery_1, so the
                // search text needs the kind to pick the right one. Without this second step
                // map1_vip_1 would be gone from the layout and one id would be there twice, which
                // is a different fault from the one this case is about.
                f.Replace(Map1, "\"kind\": \"Delivery\", \"id\": \"map1_delivery_1\"", "\"kind\": \"Delivery\", \"id\": \"map1_vip_1\"");
            },
            Map1Shown, "sites[15] (map1_delivery_1): kind", "a Vip site's id reads map1_vip_"),
        ["a delivery dock that takes goods which sell for nothing"] = (f => f.Replace("config/items.json", "\"icon\": \"LankaToyBox\", \"price\": 25", "\"icon\": \"LankaToyBox\", \"price\": 0"),
            Map1Shown, "sites[16] (map1_delivery_1): accepts", "the site's LankaToyBox is sold at the stalls, but its price"),
        ["a VIP lounge in a hall without the customers' way"] = (f => f.Edit(Map1, root => root.Remove("customers")),
            Map1Shown, "sites[15] (map1_vip_1): kind", "a VIP lounge needs the customers' way"),
        ["a toy that sells for nothing"] = (f => f.Replace("config/items.json", "\"icon\": \"GrabboToy\", \"price\": 5", "\"icon\": \"GrabboToy\", \"price\": 0"),
            Map1Shown, "sites[0] (map1_produce_grabbo_1): line", "the site's GrabboToy is sold at the stalls, but its price in content/config/items.json is 0"),
        ["an item without a model to pool"] = (f => f.Replace("config/items.json", "\"itemTemplate\": \"GrabboToy\"", "\"itemTemplate\": \"GrabboTog\""),
            "content/config/items.json", "itemConfigs[1] (GrabboToy): itemTemplate", "'GrabboTog' is no item model"),
        ["a graph node without its site"] = (RemoveFrom("config/sites.json", "siteConfigs", "uniqueID", "map1_vip_1"),
            "content/config/accessible.json", "(map1_vip_1): uniqueID", "no site of content/config/sites.json has this id"),
        ["a site no graph opens"] = (f => f.Edit("config/sites.json", root => root["siteConfigs"]!.AsArray().Add(new JsonObject { ["uniqueID"] = "map1_stall_small_9", ["initUnlockPrice"] = 10 })),
            "content/config/sites.json", "(map1_stall_small_9): uniqueID", "no node of the unlock graphs"),
        ["a staff line without its room"] = (f => f.Edit("config/accessible.json", root =>
            {
                // Group 0 is the group of map1, as the location "factoryAccessibleGroups[0]
                // (map1)" in a case below also says.
                var map1 = root["factoryAccessibleGroups"]![0]!["accessibleConfigs"]!.AsArray();
                // Remove finds a JSON node by reference, so the node has to come from this same
                // root. If the groups were reordered, Remove would return false without an error
                // and the case would fail for want of its finding.
                map1.Remove(Node(root, "map1_room_staff"));
            }),
            "content/config/staff.json", "workerUpgradeConfigs[0] (staff_map1_line1): waitressID", "the line's room map1_room_staff is no node"),
        ["a first level with a price"] = (f => f.Replace("config/player.json", "{\"level\": 1, \"speed\": 4.0, \"price\": 0}", "{\"level\": 1, \"speed\": 4.0, \"price\": 10}"),
            "content/config/player.json", "speedConfigs[0] (level 1): price", "level 1 is where every save starts"),
        ["a factory that opens with two nodes"] = (f => f.Edit("config/accessible.json", root => Node(root, "map1_arcade_1").Remove("conditions")),
            "content/config/accessible.json", "factoryAccessibleGroups[0] (map1): accessibleConfigs", "2 nodes need no other (map1_produce_grabbo_1, map1_arcade_1)"),
        ["a factory that opens with a site for sale"] = (f => f.Replace("config/sites.json", "{\"uniqueID\": \"map1_produce_grabbo_1\", \"initUnlockPrice\": 0}", "{\"uniqueID\": \"map1_produce_grabbo_1\", \"initUnlockPrice\": 10}"),
            "content/config/accessible.json", "(map1_produce_grabbo_1): uniqueID", "the node a factory opens with must be a free site"),
        ["a skates stand for sale"] = (f => f.Replace("config/sites.json", "{\"uniqueID\": \"map1_skates_1\", \"initUnlockPrice\": 0}", "{\"uniqueID\": \"map1_skates_1\", \"initUnlockPrice\": 300}"),
            Map1Shown, "sites[14] (map1_skates_1): id", "the skates stand 'map1_skates_1' is free"),
        ["the skates stand's node with no object"] = (f => f.Edit(Map1, root =>
            {
                var sites = root["sites"]!.AsArray();
                // The same rule as for the staff room above, here for a free site instead of a
                // room. The stand is sites[14] in the unbroken layout, but once it is removed that
                // index belongs to the next site, so the location again stops at the list.
                sites.Remove(sites.First(s => (string?)s!["id"] == "map1_skates_1"));
            }),
            Map1Shown, "sites", "the node 'map1_skates_1' of the unlock graph of map1 has no object in this layout"),
        ["a pet missing from the shop"] = (RemoveFrom("config/pets.json", "petConfigs", "petType", "Cat"),
            "content/config/pets.json", "petConfigs", "no record for Cat"),
        ["a pet whose description has no text"] = (f => f.Replace("config/pets.json", "\"pet.Dog.desc\"", "\"pet.Dog.desk\""),
            "content/config/pets.json", "description", "'pet.Dog.desk' is no key of strings.json"),
    };

    /// <summary>
    /// Passes names and not the tuples, because xUnit can write a string out and list each case as
    /// a test of its own, which it can't do with a delegate. Names must be unique: the table is
    /// filled through the indexer, so a second entry with the same name would silently replace the
    /// first.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_fault_between_records_is_found_naming_the_file_the_record_and_the_field(string name)
    {
        var (breakIt, file, location, problem) = Cases[name];
        // A fixture per case keeps one case's damage out of the next, and the using disposes it
        // even when an assertion throws.
        using var content = new ContentFixture();
        // The edit has to come before Check, which is called once and must see the broken content.
        breakIt(content);

        var findings = content.Check().findings;

        // One matching finding is enough, since a single edit may upset several rules. The
        // location is compared by its end, so "(map1_vip_1): uniqueID" matches whatever indices
        // stand before it. The problem is compared by its start, so a message may go on with
        // details the table leaves out. When nothing matches, the failure lists what was found
        // instead.
        Assert.True(
            findings.Exists(f => f.File == file && f.Location.EndsWith(location, StringComparison.Ordinal) && f.Problem.StartsWith(problem, StringComparison.Ordinal)),
            "Found instead:\n" + string.Join("\n", findings.Select(f => f.Message)));
    }

    [Fact]
    public void The_unbroken_copy_has_no_finding()
    {
        using var content = new ContentFixture();

        var check = content.Check();

        // The findings are joined into the failure message, so a mistake in the content can be
        // read straight from the test's output.
        Assert.True(check.ok, string.Join("\n", check.findings.Select(f => f.Message)));
    }
}
