/*
 * Checks text layout with a made-up font whose glyphs are equally wide, so line widths can be
 * worked out by counting. The first tests build a TextLayout directly; the others go through the
 * Text component, which keeps one layout and a version number that must change only when the shown
 * text does.
 */
using Toyworks.Engine.UI;

namespace Toyworks.Engine.Tests.UI;

[Collection(AllocationCounting.Name)]
public class TextLayoutTests
{
    /// <summary>Every glyph half an em wide, lines 1.25 em apart.</summary>
    sealed class HalfEm : IFontMetrics
    {
        public float GetAdvance(int codepoint) => 0.5f;
        public float lineHeight => 1.25f;
    }

    static readonly HalfEm s_metrics = new();

    [Fact]
    public void Lines_end_at_newlines_and_measure_their_glyphs()
    {
        var layout = new TextLayout();
        layout.Build("ab\ncde", 20f, s_metrics, 0f);

        Assert.Equal(2, layout.lineCount);
        Assert.Equal(20f, layout.lines[0].width);
        Assert.Equal(30f, layout.lines[1].width);
        Assert.Equal(30f, layout.width);
        Assert.Equal(50f, layout.height);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_between_chinese_characters()
    {
        var layout = new TextLayout();
        // 10 units a glyph, 45 units wide: "aa bb" splits after the space, the Chinese run between any two characters.
        layout.Build("aa bb 你的钱不够", 20f, s_metrics, 45f);

        var lines = layout.lines.ToArray();
        // "aa bb" would need 50 units, so it breaks after the space. The second line holds four
        // glyphs, 40 units, and a fifth would pass 45.
        Assert.Equal(new[] { "aa ", "bb 你", "的钱不够" }, Array.ConvertAll(lines, l => Slice(layout, l)));
        Assert.Equal(20f, lines[0].width); // the trailing space does not count
    }

    [Fact]
    public void A_label_rebuilds_its_layout_only_when_its_text_changes()
    {
        var t = new TestWorld();
        var text = t.Add<Text>();
        text.text = "收集";
        var first = text.GetLayout(s_metrics);
        int version = text.version;

        text.text = "收集";
        text.GetLayout(s_metrics);
        Assert.Equal(version, text.version);

        text.SetNumber(1234);
        Assert.Equal("1,234", text.text);
        Assert.Equal(5, text.GetLayout(s_metrics).codepointCount);
        // The layout object is reused when the text changes, so a caller that keeps a reference
        // sees the new content.
        Assert.Same(first, text.GetLayout(s_metrics));
    }

    [Fact]
    public void A_number_label_lays_out_each_new_value_without_garbage_and_reads_back_as_its_string()
    {
        var t = new TestWorld();
        var text = t.Add<Text>();
        text.SetNumber(1);
        // One number is laid out before the count starts, so that first-time allocations stay out
        // of it.
        text.GetLayout(s_metrics);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int value = 1_000_000; value < 1_000_050; value++)
        {
            text.SetNumber(value);
            text.GetLayout(s_metrics);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(9, text.GetLayout(s_metrics).codepointCount);

        // Read only after the count, since turning the number into a string may allocate.
        // Assigning that same string afterwards must not count as a change.
        Assert.Equal("1,000,049", text.text);
        int version = text.version;
        text.text = "1,000,049";
        Assert.Equal(version, text.version);
        // The lowest long has no positive counterpart, so formatting cannot simply negate it.
        text.SetNumber(long.MinValue);
        Assert.Equal("-9,223,372,036,854,775,808", text.text);
        text.text = "done";
        Assert.Equal("done", text.text);
        Assert.Equal(4, text.GetLayout(s_metrics).codepointCount);
    }

    static string Slice(TextLayout layout, TextLayout.Line line)
    {
        // A line's start and count index code points, not chars, so each one is turned back into a
        // string on its own.
        var cps = layout.codepoints.Slice(line.start, line.count);
        var s = new System.Text.StringBuilder();
        foreach (var cp in cps) s.Append(char.ConvertFromUtf32(cp));
        return s.ToString();
    }
}
