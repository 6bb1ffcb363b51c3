/*
 * Runs the built executable against damaged copies of its content and checks the exit code and the
 * lines it prints. A test that needs a fault makes its own ContentCopy, breaks it with Replace and
 * passes the copy's root through --content-dir, so the shipped files stay as they are. With
 * --check-content the faults are expected on stdout, while a normal start reports them on stderr;
 * both end with exit code 1.
 */
namespace Toyworks.EndToEnd;

/// <summary>The executable's content check and its refusal to start on broken content, run as a player runs it.</summary>
public class ContentCheckTests
{
    /// <summary>
    /// The text depends on the edited record being sites[0] of map1.json with this id, so
    /// reordering the sites there breaks the tests that compare with it.
    /// </summary>
    const string MisspeltSite =
        "content/factories/map1.json: sites[0] (map1_produce_grabbo_1): rotaton: unknown field";

    /// <summary>A copy of the shipped content (configuration and layouts) in a folder named "content", removed at the end.</summary>
    sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// The fresh GUID keeps copies made at the same time apart. Dispose deletes this parent,
        /// which takes the "content" folder inside it along.
        /// </summary>
        readonly string _parent = Path.Combine(Path.GetTempPath(), "toyworks-e2e-content-" + Guid.NewGuid().ToString("N"));

        public string root => Path.Combine(_parent, "content");

        public ContentCopy()
        {
            foreach (string folder in new[] { "config", "factories" })
            {
                Directory.CreateDirectory(Path.Combine(root, folder));
                // GetFiles does not descend, so JSON placed in a deeper folder would be missing
                // from the copy.
                foreach (string file in Directory.GetFiles(Path.Combine(AppProcess.OutputDir, "content", folder), "*.json"))
                    System.IO.File.Copy(file, Path.Combine(root, folder, Path.GetFileName(file)));
            }
        }

        /// <summary>
        /// Replaces each occurrence of the text, so callers pass a stretch long enough to hit just
        /// the record they mean.
        /// </summary>
        public void Replace(string relative, string find, string replacement)
        {
            string path = Path.Combine(root, relative);
            string text = System.IO.File.ReadAllText(path);
            // string.Replace returns the text unchanged when nothing matches; without this check
            // an edited layout would leave the copy sound and the test would fail later for an
            // unclear reason.
            Assert.Contains(find, text);
            System.IO.File.WriteAllText(path, text.Replace(find, replacement));
        }

        public void Dispose()
        {
            try { Directory.Delete(_parent, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }

    /// <summary>
    /// Dropping empty entries means the final newline adds no element: "content ok\r\n" gives the
    /// single entry "content ok".
    /// </summary>
    static string[] Lines(string text) => text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_shipped_content_checks_ok_and_exits_0()
    {
        var result = AppProcess.Run(["--check-content"]);

        Assert.True(result.exitCode == 0, result.Describe());
        Assert.Equal(["content ok"], Lines(result.stdout));
    }

    [Fact]
    public void A_layout_with_a_misspelt_field_fails_the_check_with_exit_1_naming_the_file_the_record_and_the_field()
    {
        using var content = new ContentCopy();
        content.Replace("factories/map1.json", "\"rotation\": 180, \"line\": \"Grabbo\", \"workers\": 1", "\"rotaton\": 180, \"line\": \"Grabbo\", \"workers\": 1");
        // A second fault in another file shows that the check carries on after the first one. It
        // sits at the top level of the layout, so its expected message names no record.
        content.Replace("factories/map2.json", "\"wallHeight\": 2.4", "\"wallHieght\": 2.4");

        var result = AppProcess.Run(["--check-content", "--content-dir", content.root]);

        Assert.True(result.exitCode == 1, result.Describe());
        Assert.Equal([MisspeltSite, "content/factories/map2.json: wallHieght: unknown field"], Lines(result.stdout));
    }

    [Fact]
    public void Broken_content_stops_start_up_with_exit_1_and_the_message_before_anything_is_saved()
    {
        using var content = new ContentCopy();
        using var data = new TempDataDir();
        content.Replace("factories/map1.json", "\"rotation\": 180, \"line\": \"Grabbo\", \"workers\": 1", "\"rotaton\": 180, \"line\": \"Grabbo\", \"workers\": 1");

        var result = AppProcess.Run(["--headless", "--frames", "10", "--data-dir", data.path, "--content-dir", content.root]);

        Assert.True(result.exitCode == 1, result.Describe());
        Assert.Contains(MisspeltSite, Lines(result.stderr));
        Assert.False(System.IO.File.Exists(data.prefsPath), "The game started (and saved) on broken content.");
    }

    /// <summary>
    /// The content is read while the rest of start-up goes on (the data folder, the window), but a fault in it is
    /// still the one reported, before a data folder that cannot be made or a display that cannot be reached.
    /// </summary>
    [Fact]
    public void A_content_fault_is_reported_before_a_bad_data_folder_or_a_missing_display()
    {
        using var content = new ContentCopy();
        using var data = new TempDataDir();
        content.Replace("factories/map1.json", "\"rotation\": 180, \"line\": \"Grabbo\", \"workers\": 1", "\"rotaton\": 180, \"line\": \"Grabbo\", \"workers\": 1");
        // A plain file now occupies the path given as the data folder, so no folder can be made
        // there.
        System.IO.File.WriteAllText(data.File("file"), "not a folder");

        var badFolder = AppProcess.Run(["--headless", "--frames", "10", "--data-dir", data.File("file"), "--content-dir", content.root]);
        // This run omits --headless and so needs a window, but has neither an X11 nor a Wayland
        // display named in its environment.
        var noDisplay = AppProcess.Run(["--frames", "10", "--data-dir", data.path, "--content-dir", content.root], removeEnv: ["DISPLAY", "WAYLAND_DISPLAY"]);

        foreach (var result in new[] { badFolder, noDisplay })
        {
            Assert.True(result.exitCode == 1, result.Describe());
            // Equal, not Contains: one more line on stderr about the folder or the display would
            // fail the test.
            Assert.Equal([MisspeltSite], Lines(result.stderr));
        }
    }
}
