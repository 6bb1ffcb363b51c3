/*
 * Breaks copies of the shipped content in one place at a time and compares what the content check
 * reports. Every entry in Cases pairs an edit with the file, location and problem expected; the
 * theory applies the edit to a fresh ContentFixture, runs Check, and then confirms that start-up
 * loading stops with the same line. The final test makes several edits together to show that
 * findings are gathered rather than cut off at the first. The edits match exact text, so they
 * depend on the wording of the shipped files.
 */
using System.Text;
using Toyworks.Game.Content;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Tests.Content;

/// <summary>
/// The one strict reader of content, over real copies of the shipped configuration and layouts: each fault of a
/// file is refused with one line naming the file, the record and the field, and start-up stops with it.
/// </summary>
public class ContentReaderTests
{
    /// <summary>
    /// Paths come in pairs: the plain one is relative to the content root and is used for editing,
    /// while the one ending in Shown carries the content/ prefix that findings print.
    /// </summary>
    const string Map1 = "factories/map1.json";
    const string Map1Shown = "content/factories/map1.json";
    const string Pets = "config/pets.json";
    const string PetsShown = "content/config/pets.json";
    /// <summary>
    /// How a finding names the record: its index in the sites list, then its id in brackets.
    /// </summary>
    const string FirstSite = "sites[0] (map1_produce_grabbo_1)";
    /// <summary>
    /// Has to equal the first site's text in the shipped map1.json character for character and
    /// occur there once, because ContentFixture.Replace asserts exactly that. Changing that site in
    /// the layout means changing this constant as well.
    /// </summary>
    const string FirstSiteText = """{ "kind": "Produce", "id": "map1_produce_grabbo_1", "position": [-7, 0, 0.5], "rotation": 180, "line": "Grabbo", "workers": 1 }""";

    /// <summary>
    /// Returns an action instead of editing at once, as the copy does not exist when the table is
    /// built. The replacement is usually FirstSiteText with one part changed; if that inner change
    /// matches nothing, the site stays valid and the case fails for want of a finding.
    /// </summary>
    static Action<ContentFixture> Site(string replacement) => f => f.Replace(Map1, FirstSiteText, replacement);

    /// <summary>
    /// The text to find must be unique in the layout, so a common field is given with its
    /// neighbours: the door case looks for "center" and "width" together, since "width" alone also
    /// occurs on the hall.
    /// </summary>
    static Action<ContentFixture> Hall(string find, string replacement) => f => f.Replace(Map1, find, replacement);

    /// <summary>
    /// Places one raw byte in front of the given text, which a string edit cannot do for a byte
    /// that is not valid UTF-8. For the bytes of "abc", before "b" and 0xFF, the result is a, 0xFF,
    /// b, c.
    /// </summary>
    static byte[] WithByte(byte[] text, string before, byte inserted)
    {
        // The character index is used as a byte index, which holds while all the text in front is
        // ASCII. If the text is absent, the index is -1 and the slice below throws.
        int at = Encoding.UTF8.GetString(text).IndexOf(before, StringComparison.Ordinal);
        return [.. text[..at], inserted, .. text[at..]];
    }

    // how the content is broken | the file the finding names | its record and field | the start of its problem
    static readonly Dictionary<string, (Action<ContentFixture> breakIt, string file, string location, string problem)> Cases = new()
    {
        ["misspelt site field"] = (Site(FirstSiteText.Replace("\"rotation\"", "\"rotaton\"")), Map1Shown, FirstSite + ": rotaton", "unknown field"),
        ["misspelt hall field"] = (Hall("\"wallHeight\"", "\"wallHieght\""), Map1Shown, "wallHieght", "unknown field"),
        ["field name with a line break"] = (Hall("\"name\"", "\"na\\nme\""), Map1Shown, "na\nme", "unknown field"),
        ["misspelt configuration field"] = (f => f.Write("config/vip.json", """{ "maxProdcut": 20 }"""), "content/config/vip.json", "maxProdcut", "unknown field"),
        ["wrong type in the hall"] = (Hall("\"width\": 36", "\"width\": \"wide\""), Map1Shown, "width", "expected a number, got \"wide\""),
        ["wrong type in a site"] = (Site(FirstSiteText.Replace("\"workers\": 1", "\"workers\": \"two\"")), Map1Shown, FirstSite + ": workers", "expected a whole number, got \"two\""),
        ["missing site kind"] = (Site(FirstSiteText.Replace("\"kind\": \"Produce\", ", "")), Map1Shown, FirstSite + ": kind", "missing field"),
        ["missing configuration field"] = (f => f.Write("config/vip.json", "{}"), "content/config/vip.json", "maxProduct", "missing field"),
        ["duplicate hall field"] = (Hall("\"width\": 36,", "\"width\": 36, \"width\": 40,"), Map1Shown, "width", "duplicate field"),
        ["duplicate configuration field"] = (f => f.Replace(Pets, "\"price\": 2000,", "\"price\": 2000, \"price\": 1,"), PetsShown, "petConfigs[0]: price", "duplicate field"),
        ["lone surrogate"] = (f => f.Replace(Pets, "pet.Cat.desc", "\\ud800"), PetsShown, "petConfigs[0]: description", "invalid text \"\\ud800\""),
        ["lone surrogate in a field name"] = (Hall("\"name\"", "\"n\\udc00\""), Map1Shown, "field 0", "invalid text in the field name"),
        ["invalid UTF-8 byte"] = (f => f.WriteBytes(Pets, WithByte(File.ReadAllBytes(f.PathOf(Pets)), "pet.Cat.desc", 0xFF)), PetsShown, "line 11, position 23", "not UTF-8 text: byte 0xFF"),
        ["huge hall"] = (Hall("\"width\": 36", "\"width\": 100000"), Map1Shown, "width", "must be from 8 to 120, got 100000"),
        ["hall wider than a float"] = (Hall("\"width\": 36", "\"width\": 1e39"), Map1Shown, "width", "the number 1e39 is out of range"),
        ["hall wider than a double"] = (Hall("\"width\": 36", "\"width\": 1e400"), Map1Shown, "width", "the number 1e400 is out of range"),
        ["tiny hall"] = (Hall("\"width\": 36", "\"width\": 0.001"), Map1Shown, "width", "must be from 8 to 120, got 0.001"),
        ["far-away site"] = (Site(FirstSiteText.Replace("[-7, 0, 0.5]", "[1e30, 0, 0.5]")), Map1Shown, FirstSite + ": position[0]", "must be from -60 to 60, got 1e30"),
        ["site in the air"] = (Site(FirstSiteText.Replace("[-7, 0, 0.5]", "[-7, 500, 0.5]")), Map1Shown, FirstSite + ": position[1]", "must be from 0 to 10, got 500"),
        ["wild rotation"] = (Site(FirstSiteText.Replace("\"rotation\": 180", "\"rotation\": 1e9")), Map1Shown, FirstSite + ": rotation", "must be from -360 to 360, got 1e9"),
        ["crowd of workers"] = (Site(FirstSiteText.Replace("\"workers\": 1", "\"workers\": 100000")), Map1Shown, FirstSite + ": workers", "must be from 1 to 4, got 100000"),
        ["huge obstacle"] = (Hall("\"size\": [1.6, 0.9, 1.6]", "\"size\": [1.6, 0.9, 5000]"), Map1Shown, "obstacles[1]: size[2]", "must be from 0.05 to 120, got 5000"),
        ["endless queue"] = (Hall("\"queue\": [", "\"queue\": [" + string.Concat(Enumerable.Repeat("[0, 0, -13], ", 1000))), Map1Shown, "customers: queue", "1006 entries is more than the 32"),
        ["wide door"] = (Hall("\"center\": -12, \"width\": 4", "\"center\": -12, \"width\": 1e6"), Map1Shown, "openings[0]: width", "must be from 1 to 36, got 1e6"),
        ["unreadable configuration file"] = (f => { File.Delete(f.PathOf(Pets)); Directory.CreateDirectory(f.PathOf(Pets)); }, PetsShown, "", "cannot be read"),
        ["unreadable layout"] = (f => { File.Delete(f.PathOf(Map1)); Directory.CreateDirectory(f.PathOf(Map1)); }, Map1Shown, "", "cannot be read"),
    };

    /// <summary>
    /// Hands over the names alone, because xUnit can list and serialise strings but not the
    /// delegates in the table.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_file_is_refused_in_one_line_naming_the_file_the_record_and_the_field(string name)
    {
        var (breakIt, file, location, problem) = Cases[name];
        // Every case gets its own copy, so one edit cannot leak into another case or into the
        // shipped files.
        using var content = new ContentFixture();
        breakIt(content);

        var findings = content.Check().findings;

        // Exactly one finding may carry this file and location; findings elsewhere are tolerated.
        // Files that cannot be read at all have an empty location.
        var finding = Assert.Single(findings, f => f.File == file && f.Location == location);
        Assert.StartsWith(problem, finding.Problem);
        // The case with a line break in a field name gives this its point: the location holds a
        // real newline, yet the printed message must not.
        Assert.DoesNotContain('\n', finding.Message);
        // Start-up reads the same way and stops with the same line.
        var stop = Assert.Throws<ConfigException>(() => GameStartOptions.LoadContent(content.Root));
        // The exception may list several findings, one per line, so the message is compared with
        // whole lines and not searched for as a fragment.
        Assert.Contains(finding.Message, stop.Message.Split('\n'));
    }

    [Fact]
    public void Every_broken_file_and_every_broken_site_of_a_layout_is_reported_at_once()
    {
        using var content = new ContentFixture();
        // The first two edits hit different sites of the same layout, sites[0] and sites[2], so
        // the reader has to go on past a broken record.
        content.Replace(Map1, "\"rotation\": 180, \"line\": \"Grabbo\", \"workers\": 1", "\"rotaton\": 180, \"line\": \"Grabbo\", \"workers\": 1");
        content.Replace(Map1, "\"idlePlaces\": 3", "\"idlePlaces\": 300");
        // 1e39 is beyond the largest float, about 3.4e38, so the number is refused as out of range
        // before the limits on hall width apply.
        content.Replace("factories/map2.json", "\"width\": 36", "\"width\": 1e39");
        // The C# literal writes a backslash followed by ud800, so the file stays plain ASCII and
        // the fault appears when the JSON escape is decoded.
        content.Replace(Pets, "pet.Cat.desc", "\\ud800");
        content.Write("config/vip.json", "{}");

        var messages = content.Check().findings.Select(f => f.Message).ToList();

        // Compares the full list, so a missing finding fails the test and so does an extra one
        // that merely follows from another fault. Ordinal sorting makes the result independent of
        // the order in which files are checked.
        Assert.Equal(
            new[]
            {
                "content/config/pets.json: petConfigs[0]: description: invalid text \"\\ud800\" (a lone UTF-16 surrogate escape)",
                "content/config/vip.json: maxProduct: missing field",
                "content/factories/map1.json: sites[0] (map1_produce_grabbo_1): rotaton: unknown field",
                "content/factories/map1.json: sites[2] (map1_arcade_1): idlePlaces: must be from 0 to 6, got 300",
                "content/factories/map2.json: width: the number 1e39 is out of range",
            },
            messages.Order(StringComparer.Ordinal).ToArray());
    }
}
