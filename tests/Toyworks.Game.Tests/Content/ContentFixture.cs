using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Toyworks.Game.Content;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Tests.Content;

/// <summary>
/// A copy of the shipped content folder (configuration and factory layouts) in a temporary <c>content</c> folder,
/// so that a test can break one thing in real content and see what the checks say about it.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly string _parent;

    /// <summary>The copied content folder.</summary>
    public string Root { get; }

    public ContentFixture()
    {
        _parent = Path.Combine(Path.GetTempPath(), "toyworks-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_parent, ContentPaths.ContentFolder);
        string shipped = ContentPaths.FindContentRoot();
        foreach (string folder in new[] { ContentPaths.ConfigFolder, FactoryLayout.FolderName })
        {
            Directory.CreateDirectory(Path.Combine(Root, folder));
            foreach (string file in Directory.GetFiles(Path.Combine(shipped, folder), "*.json"))
                File.Copy(file, Path.Combine(Root, folder, Path.GetFileName(file)));
        }
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string text) => File.WriteAllText(PathOf(relative), text, new UTF8Encoding(false));

    public void WriteBytes(string relative, byte[] bytes) => File.WriteAllBytes(PathOf(relative), bytes);

    /// <summary>Replaces the one occurrence of <paramref name="find"/> in the file's text.</summary>
    public void Replace(string relative, string find, string replacement)
    {
        string text = File.ReadAllText(PathOf(relative));
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0 && text.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"'{find}' is not in {relative} exactly once");
        Write(relative, text[..at] + replacement + text[(at + find.Length)..]);
    }

    /// <summary>Changes the file's JSON through <paramref name="edit"/> and writes it back.</summary>
    public void Edit(string relative, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(PathOf(relative)), documentOptions: ReadOptions)!.AsObject();
        edit(root);
        Write(relative, root.ToJsonString());
    }

    public ContentCheck Check() => ContentValidator.Check(Root);

    public void Dispose()
    {
        try { Directory.Delete(_parent, recursive: true); }
        catch (IOException) { }
    }
}
