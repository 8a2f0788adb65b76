using System.Globalization;
using Inkstep.Engine.Text;

namespace Inkstep.Game.Tests.Consent;

[Collection("Game")]
public class ArabicShaperTests
{
    /// Words and the code points they are drawn with, left to right, so the word's last letter comes first.
    /// The comments name the forms in reading order.
    [Theory]
    [InlineData("ب", "\uFE8F")] // beh isolated
    [InlineData("بيت", "\uFE96\uFEF4\uFE91")] // beh initial, yeh medial, teh final
    [InlineData("محمد", "\uFEAA\uFEE4\uFEA4\uFEE3")] // meem initial, hah medial, meem medial, dal final
    [InlineData("عين", "\uFEE6\uFEF4\uFECB")] // ain initial, yeh medial, noon final
    [InlineData("قط", "\uFEC2\uFED7")] // qaf initial, tah final
    [InlineData("طفل", "\uFEDE\uFED4\uFEC3")] // tah initial, feh medial, lam final
    [InlineData("بطة", "\uFE94\uFEC4\uFE91")] // beh initial, tah medial, teh marbuta final
    [InlineData("دار", "\uFEAD\uFE8D\uFEA9")] // dal isolated, alef isolated, reh isolated
    [InlineData("وزير", "\uFEAE\uFEF3\uFEAF\uFEED")] // waw isolated, zain isolated, yeh initial, reh final
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")] // seen initial, lam with alef final, meem isolated
    [InlineData("لا", "\uFEFB")] // lam with alef isolated
    [InlineData("أهلا", "\uFEFC\uFEEB\uFE83")] // alef with hamza above isolated, heh initial, lam with alef final
    [InlineData("لأن", "\uFEE5\uFEF7")] // lam with alef with hamza above isolated, noon isolated
    [InlineData("إلى", "\uFEF0\uFEDF\uFE87")] // alef with hamza below isolated, lam initial, alef maksura final
    [InlineData("آلة", "\uFE94\uFEDF\uFE81")] // alef with madda above isolated, lam initial, teh marbuta final
    [InlineData("كَتَبَ", "\uFE90\uFE98\uFEDB")] // kaf initial, teh medial, beh final
    [InlineData("مسؤول", "\uFEDD\uFEED\uFE86\uFEB4\uFEE3")] // meem initial, seen medial, waw with hamza above final, waw isolated, lam isolated
    [InlineData("شيء", "\uFE80\uFEF2\uFEB7")] // sheen initial, yeh final, hamza isolated
    [InlineData("بلاد", "\uFEA9\uFEFC\uFE91")] // beh initial, lam with alef final, dal isolated
    [InlineData("ـب", "\uFE90\u0640")] // arabic tatweel, beh final
    public void Letters_take_their_contextual_forms(string word, string drawn)
    {
        Assert.Equal(Hex(drawn), Hex(ArabicShaper.Shape(word)));
    }

    [Theory]
    // Numbers read left to right inside the right-to-left line, in Arabic-Indic digits.
    [InlineData("عام 2024", "\u0662\u0660\u0662\u0664 \uFEE1\uFE8E\uFECB")]
    // A Latin name keeps its own order; the space before it goes with the Arabic.
    [InlineData("من Korvane Games", "Korvane Games \uFEE6\uFEE3")]
    // Brackets are mirrored: the opening one stands at the right.
    [InlineData("(بيت)", "(\uFE96\uFEF4\uFE91)")]
    // Each line on its own, lines in their order.
    [InlineData("بيت\nدار", "\uFE96\uFEF4\uFE91\n\uFEAD\uFE8D\uFEA9")]
    // A zero-width non-joiner keeps two letters apart and is not drawn.
    [InlineData("ب\u200Cب", "\uFE8F\uFE8F")]
    [InlineData("", "")]
    public void Lines_are_put_in_drawing_order(string text, string drawn)
    {
        Assert.Equal(Hex(drawn), Hex(ArabicShaper.Shape(text)));
    }

    [Fact]
    public void Shaped_text_holds_no_plain_letters_and_no_marks()
    {
        var shaped = ArabicShaper.Shape("بِسْمِ اللَّهِ الرَّحْمَٰنِ الرَّحِيمِ");
        Assert.DoesNotContain(shaped, c => c is >= '\u0600' and <= '\u06FF');
    }

    private static string Hex(string s) => string.Join(' ', s.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));
}
