/*
 * Checks that hex text, with or without a leading #, parses to the right bytes, that malformed
 * text is reported, and how Lerp and WithAlpha treat their inputs.
 */
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#0F0", 0, 255, 0, 255)]
    public void Hex_text_parses_to_its_bytes(string hex, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex));

    [Fact]
    public void A_malformed_hex_colour_names_itself()
    {
        // Five digits match none of the accepted lengths used above, which are 3, 6 and 8.
        var e = Assert.Throws<FormatException>(() => Color.FromHex("#12345"));
        Assert.Contains("#12345", e.Message);
    }

    [Fact]
    public void Lerp_is_clamped_and_with_alpha_keeps_the_rest()
    {
        // A factor of 2 is held at 1, so the result is the end colour itself.
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 2f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.red.WithAlpha(0.25f));
    }
}
