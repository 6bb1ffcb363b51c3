using Toyworks.Engine.Core;
using Toyworks.Game.Content;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Tests.Fuzz;

/// <summary>
/// Damaged copies of the shipped content files through the strict content reader and the validator: each one
/// either loads or is refused with messages that name a file (and the record and field where there is one), never
/// with any other exception and never by hanging. TOYWORKS_FUZZ_FACTOR multiplies the number of cases.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "toyworks-content-fuzz-" + Guid.NewGuid().ToString("N"));

    public ContentFuzzTests()
    {
        string shipped = ContentPaths.FindContentRoot();
        foreach (string folder in new[] { ContentPaths.ConfigFolder, FactoryLayout.FolderName })
        {
            Directory.CreateDirectory(Path.Combine(_root, folder));
            foreach (string file in Directory.GetFiles(Path.Combine(shipped, folder), "*.json"))
                File.Copy(file, Path.Combine(_root, folder, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Checks the content folder with <paramref name="relative"/> holding <paramref name="text"/>, then puts the original back.</summary>
    void CheckWith(string relative, byte[] bytes)
    {
        string path = Path.Combine(_root, relative);
        byte[] original = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes);
        try
        {
            var check = ContentValidator.Check(_root);
            if (check.ok)
            {
                Assert.NotNull(check.config);
                Assert.Equal(3, check.factories.Count);
                return;
            }
            foreach (var finding in check.findings)
            {
                Assert.False(string.IsNullOrWhiteSpace(finding.File), $"A finding names no file: {finding.Message}");
                Assert.False(string.IsNullOrWhiteSpace(finding.Problem), $"A finding says nothing: {finding.Message}");
                Assert.Contains(finding.File, finding.Message);
            }
        }
        finally
        {
            File.WriteAllBytes(path, original);
        }
    }

    [Fact]
    public void Damaged_content_files_load_or_are_refused_with_messages_naming_the_file()
    {
        var files = new List<string>();
        foreach (string folder in new[] { ContentPaths.ConfigFolder, FactoryLayout.FolderName })
        foreach (string file in Directory.GetFiles(Path.Combine(_root, folder), "*.json"))
            files.Add(Path.Combine(folder, Path.GetFileName(file)));
        files.Sort(StringComparer.Ordinal);
        var originals = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(_root, f)));

        int count = FuzzRun.Cases(2000);
        var mutator = new JsonMutator(FuzzRun.Seed(4));
        var random = new Random(FuzzRun.Seed(5));
        // A file on disk holds bytes: a half surrogate pair becomes the replacement character, and every third case
        // flips bits of the bytes themselves, which also makes text that is not UTF-8.
        var utf8 = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false);
        var cases = new (string file, byte[] bytes, string how)[count];
        for (int i = 0; i < count; i++)
        {
            string file = files[i % files.Count];
            if (i % 3 == 2)
            {
                byte[] bytes = utf8.GetBytes(originals[file]);
                int at = random.Next(bytes.Length), bit = random.Next(8);
                bytes[at] ^= (byte)(1 << bit);
                cases[i] = (file, bytes, $"flipped bit {bit} of byte {at}");
            }
            else
            {
                var (text, how) = mutator.Mutate(originals[file]);
                cases[i] = (file, utf8.GetBytes(text), how);
            }
        }
        FuzzRun.Bounded(count, i => $"{cases[i].file}: {cases[i].how}", i =>
        {
            try
            {
                CheckWith(cases[i].file, cases[i].bytes);
            }
            catch (Exception e)
            {
                string text = utf8.GetString(cases[i].bytes);
                text = text.Length <= 300 ? text : text[..300] + "…";
                throw new Xunit.Sdk.XunitException($"Case {i}, {cases[i].file} ({cases[i].how}) failed: {e.GetType().Name}: {e.Message}\n{text}\n{e.StackTrace}");
            }
        }, TimeSpan.FromSeconds(10));
    }
}
