using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

/// <summary>What the shipped faces let a player type, and how a field takes the rest.</summary>
public sealed class TextCoverageTests
{
    private static readonly TextCoverage Shipped = TextCoverage.For(Path.Combine(AppContext.BaseDirectory, "content"));

    [Theory]
    [InlineData("", "Jürgen", "Jürgen", false)]
    [InlineData("", "Ελένη", "Ελένη", false)]
    [InlineData("", "李小龍", "李小龍", false)]
    [InlineData("", "たろう", "たろう", false)]
    [InlineData("", "민준", "민준", false)]
    [InlineData("", "🚀", "🚀", false)]
    // An emoji with its presentation selector, a skin tone, or joined to another keeps every part.
    [InlineData("", "☀\uFE0F", "☀\uFE0F", false)]
    [InlineData("", "👍\U0001F3FD", "👍\U0001F3FD", false)]
    [InlineData("", "👨\u200D🚀", "👨\u200D🚀", false)]
    // A mark typed after its letter joins it where the two make one letter a face has.
    [InlineData("Rene", "\u0301", "René", false)]
    [InlineData("", "\u0301", "", true)]
    [InlineData("q", "\u0323", "q", true)]
    // Right to left, and letters no shipped face has.
    [InlineData("Ann", "שלום", "Ann", true)]
    [InlineData("", "سارا", "", true)]
    [InlineData("", "𐐀", "", true)]
    [InlineData("", "राम", "", true)]
    // Invisible parts alone, and a keycap that needs its enclosing mark placed.
    [InlineData("a", "\u200D", "a", true)]
    [InlineData("", "1\uFE0F\u20E3", "1", true)]
    // What can be drawn is kept around what cannot.
    [InlineData("", "Ana\u05D0Li", "AnaLi", true)]
    public void A_field_takes_what_can_be_drawn_and_refuses_the_rest(string before, string typed, string after, bool refused)
    {
        var result = Shipped.Admit(before, typed, out var wasRefused);

        Assert.Equal(after, result);
        Assert.Equal(refused, wasRefused);
    }

    [Fact]
    public void Half_of_a_surrogate_pair_is_refused()
    {
        Assert.Equal("ab", Shipped.Admit("a", "\uD83Db", out var refused));
        Assert.True(refused);
    }

    [Theory]
    [InlineData('A', false, TextCoverage.REGULAR)]
    [InlineData('A', true, TextCoverage.BOLD)]
    [InlineData('李', true, 2)]
    [InlineData(0x1F680, false, 3)]
    public void Each_character_is_drawn_by_its_weight_first_then_the_fallbacks_in_order(int codepoint, bool bold, int face)
    {
        Assert.Equal(GlyphSource.Face, Shipped.SourceOf(codepoint, bold, out var found));
        Assert.Equal(face, found);
    }

    [Fact]
    public void Without_any_font_file_only_the_built_in_fonts_ascii_is_drawable()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-nofonts-").FullName;
        try
        {
            var none = TextCoverage.For(dir);
            Assert.True(none.CanDraw('z'));
            Assert.False(none.CanDraw('é'));
            Assert.Equal("Zo", none.Admit("", "Zoë", out var refused));
            Assert.True(refused);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
