using System.Globalization;
using System.Text.Json;
using Inkstep.Desktop.Render.Text;
using Inkstep.Engine.UI;

namespace Inkstep.Desktop.Tests.Text;

public class TextLayoutTests(FontFixture f) : IClassFixture<FontFixture>
{
    [Fact]
    public void Every_face_maps_exactly_the_code_points_its_index_lists()
    {
        // The cmap reader (formats 4 and 12) against the counts the font tool wrote into fonts.json.
        using var doc = JsonDocument.Parse(TestEngines.Assets.ReadText(FontLibrary.IndexPath));
        var faces = doc.RootElement.GetProperty("faces").EnumerateArray().ToList();
        Assert.Equal(faces.Count, f.Fonts.Faces.Count);
        for (var i = 0; i < faces.Count; i++)
            Assert.Equal(faces[i].GetProperty("codepointCount").GetInt32(), f.Fonts[i].Metrics.CodepointCount);
    }

    [Theory]
    [InlineData("สวัสดีครับ")]   // Thai vowels and tone marks above
    [InlineData("ที่นี่")]          // a vowel and a tone mark stacked on one consonant
    [InlineData("بَيْتٌ")]          // Arabic harakat
    [InlineData("שָׁלוֹם")]         // Hebrew points
    public void Combining_marks_take_no_room_and_sit_over_a_letter(string text)
    {
        var layout = f.Lay(text);
        var glyphs = layout.Glyphs.ToArray();
        var marks = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(glyphs[i].Codepoint);
            if (category is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)) continue;
            marks++;
            Assert.Equal(0f, glyphs[i].Advance);
            // The mark's ink lies over a letter of its own face (its middle within the letter's advance); the
            // shaper may list a mark before or after its letter.
            var face = f.Fonts[glyphs[i].Face];
            Assert.True(f.Fonts.Shaper.TryGetExtents(face, glyphs[i].GlyphId, out var ink));
            var middle = glyphs[i].X + (ink.XBearing + ink.Width * 0.5f) * face.EmPerUnit * layout.Size;
            Assert.Contains(glyphs, g => g.Advance > 0f && g.Face == glyphs[i].Face && middle >= g.X && middle <= g.X + g.Advance);
        }
        Assert.True(marks > 0);
        // The word is as wide as its base letters alone.
        var bases = glyphs.Where(g => g.Advance > 0f).Sum(g => g.Advance);
        Assert.Equal(bases, layout.Width, 0.01f);
    }

    [Fact]
    public void A_mixed_script_label_takes_each_character_from_the_face_that_has_it()
    {
        var layout = f.Lay("Lv 关卡 ﺎﺒﺣﺮﻣ םולש สวัสดี");
        var faceOf = new Dictionary<char, string>();
        foreach (var g in layout.Glyphs)
            if (g.Codepoint <= 0xFFFF) faceOf[(char)g.Codepoint] = f.FaceOf(g);
        Assert.Equal("latin", faceOf['L']);
        Assert.Equal("cjk", faceOf['关']);
        Assert.Equal("arabic", faceOf['ﺎ']);
        Assert.Equal("hebrew", faceOf['ש']);
        Assert.Equal("thai", faceOf['ส']);
        Assert.Equal("thai", faceOf['ั']);
        Assert.DoesNotContain(layout.Glyphs.ToArray(), g => g.Codepoint == 0xFFFD);
    }

    [Fact]
    public void Bold_labels_use_the_bold_face_and_fall_back_for_other_scripts()
    {
        var layout = f.Lay("Ab 关", bold: true);
        Assert.Equal("latin-bold", f.FaceOf(layout.Glyphs[0]));
        Assert.Equal("cjk", f.FaceOf(layout.Glyphs[^1]));
    }

    [Fact]
    public void Lines_break_at_spaces_and_never_get_wider_than_the_box()
    {
        const float wrap = 300f;
        var layout = f.Lay("Draw the figure in one stroke without lifting the pen", 40f, wrap);
        Assert.True(layout.LineCount >= 3);
        foreach (var line in layout.Lines) Assert.True(line.Width <= wrap + 0.01f, $"a line is {line.Width} wide");
        // Each line after the first starts with a letter, not the space it was broken at.
        foreach (var line in layout.Lines) Assert.True(layout.Glyphs[line.Start].Visible);
        Assert.Equal(layout.LineCount * 40f * TextLayout.LineHeightEm, layout.Height, 0.01f);
    }

    [Fact]
    public void Chinese_breaks_between_characters_but_not_before_closing_punctuation()
    {
        var oneChar = f.Lay("关").Width;
        var layout = f.Lay("关卡好取消宝箱!关卡", 40f, oneChar * 6.5f);
        Assert.True(layout.LineCount >= 2);
        foreach (var line in layout.Lines)
            Assert.NotEqual('!', (char)layout.Glyphs[line.Start].Codepoint);
    }

    [Fact]
    public void A_word_longer_than_the_box_is_broken_between_letters()
    {
        var layout = f.Lay("Inkstepinkstepinkstep", 40f, 150f);
        Assert.True(layout.LineCount >= 3);
        foreach (var line in layout.Lines) Assert.True(line.Width <= 150.01f);
    }

    [Fact]
    public void Trailing_spaces_and_invisible_format_characters_add_no_width()
    {
        Assert.Equal(f.Lay("Ink").Width, f.Lay("Ink   ").Width, 0.001f);
        Assert.Equal(f.Lay("Ink").Width, f.Lay("I\u200Bn\u200Ek").Width, 0.001f);
        Assert.Equal(2, f.Lay("one\ntwo").LineCount);
    }

    [Fact]
    public void Best_fit_with_the_real_fonts_picks_the_largest_size_that_fits()
    {
        using var engine = TestEngines.Create();
        var go = engine.Scenes.ActiveScene.CreateUi("Label");
        var text = go.AddComponent<Inkstep.Engine.UI.Text>();
        text.Value = "A rather long caption for a small box";
        text.BestFit = true;
        text.BestFitMinSize = 10;
        text.BestFitMaxSize = 60;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        go.RectTransform!.SizeDelta = new System.Numerics.Vector2(400f, 80f);

        var measurer = f.Measurer;
        var size = text.ResolvedFontSize(measurer);
        Assert.InRange(size, 11, 59);
        var fits = measurer.Measure(text.Value, text.Font, size, false, float.PositiveInfinity, 1f);
        var tooBig = measurer.Measure(text.Value, text.Font, size + 1, false, float.PositiveInfinity, 1f);
        Assert.True(fits.X <= 400.5f);
        Assert.True(tooBig.X > 400.5f);
    }
}

/// The Thai consent window's own texts, laid out as the window shows them.
public class ThaiConsentTextTests(FontFixture f) : IClassFixture<FontFixture>
{
    private static IEnumerable<string> ThaiWindowTexts()
    {
        var texts = Game.Consent.UserConsentLocalization.Load(TestEngines.Assets, "consent/UserConsentLocalization.json",
            new Engine.Platform.PlatformInfo { DeviceLocale = "th-TH" });
        Assert.True(texts.GetIsThai());
        return [texts.GetGDPRHeaderLocalized(), texts.GetGDPRDescriptionLocalized("Korvane Games"), texts.GetGDPRTermsButtonTextLocalized(),
            texts.GetGDPRPrivacyButtonTextLocalized(), texts.GetAcceptText(), texts.GetDeclineText()];
    }

    private static bool IsUpperVowel(int cp) => cp is 0x0E31 or (>= 0x0E34 and <= 0x0E37) or 0x0E47;

    private static bool IsToneMark(int cp) => cp is >= 0x0E48 and <= 0x0E4B;

    /// Ink top and bottom of a placed glyph in layout units, y up from the baseline.
    private (float Top, float Bottom) Ink(TextLayout layout, in PlacedGlyph g)
    {
        var face = f.Fonts[g.Face];
        Assert.True(f.Fonts.Shaper.TryGetExtents(face, g.GlyphId, out var e));
        var unit = face.EmPerUnit * layout.Size;
        return (e.YBearing * unit - g.Y, (e.YBearing + e.Height) * unit - g.Y);
    }

    [Fact]
    public void A_tone_mark_over_an_upper_vowel_stands_above_the_vowel_in_every_text_of_the_window()
    {
        var stacked = 0;
        foreach (var text in ThaiWindowTexts().Append("ที่ เพื่อ เมื่อ"))
        {
            var layout = f.Lay(text, size: 60f);
            var glyphs = layout.Glyphs.ToArray();
            for (var i = 1; i < glyphs.Length; i++)
            {
                if (!IsToneMark(glyphs[i].Codepoint) || !IsUpperVowel(glyphs[i - 1].Codepoint)) continue;
                stacked++;
                var vowel = Ink(layout, glyphs[i - 1]);
                var tone = Ink(layout, glyphs[i]);
                Assert.True(tone.Bottom >= vowel.Top - 0.02f * layout.Size,
                    $"in \"{text}\" the tone mark (ink {tone.Bottom:0.0}..{tone.Top:0.0}) overlaps the vowel below it (ink {vowel.Bottom:0.0}..{vowel.Top:0.0})");
            }
            // Every glyph has ink where the font has a glyph for it: nothing falls back to the replacement sign.
            Assert.DoesNotContain(glyphs, g => g.Codepoint == 0xFFFD);
        }
        // The window's texts hold such stacks ("ที่", "เพื่อ", "ได้"…), so the check has something to look at.
        Assert.True(stacked >= 3, $"{stacked} stacked marks");
    }

    [Fact]
    public void A_tone_mark_over_a_bare_consonant_keeps_the_lower_place()
    {
        // "ไม่": no upper vowel, so the tone mark sits lower than where it goes over a vowel ("มี่").
        var bare = f.Lay("ไม่", size: 60f);
        var stacked = f.Lay("มี่", size: 60f);
        var low = Ink(bare, bare.Glyphs[^1]);
        var high = Ink(stacked, stacked.Glyphs[^1]);
        Assert.True(high.Bottom > low.Bottom + 0.05f * 60f, $"{high.Bottom:0.0} vs {low.Bottom:0.0}");
    }
}
