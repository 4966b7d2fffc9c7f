using System.Buffers.Binary;
using Skyramp.Platform.Text;

namespace Skyramp.Tests.Text;

// Expected strings are in visual order (left to right as drawn) and spelled as code points
// so that an editor's own bidi rendering cannot hide a mistake.
public class ArabicShaperTests
{
    public static TheoryData<string, string, string> Words => new()
    {
        // seen(init) lam-alef(final) meem(isolated: alef does not join forward)
        { "salam", "\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3" },
        // kaf(init) teh(medial) alef(final) beh(isolated)
        { "kitab", "\u0643\u062A\u0627\u0628", "\uFE8F\uFE8E\uFE98\uFEDB" },
        // dal and reh end the join: meem(init) dal(final) reh(isolated) seen(init) teh marbuta(final)
        { "madrasa", "\u0645\u062F\u0631\u0633\u0629", "\uFE94\uFEB3\uFEAD\uFEAA\uFEE3" },
        // hamza joins nothing, so the teh marbuta after it stands alone
        { "qiraa", "\u0642\u0631\u0627\u0621\u0629", "\uFE93\uFE80\uFE8D\uFEAE\uFED7" },
        // lam followed by lam is no ligature
        { "allah", "\u0627\u0644\u0644\u0647", "\uFEEA\uFEE0\uFEDF\uFE8D" },
        // yeh with hamza is dual-joining: medial between yeh and teh marbuta
        { "hay'a", "\u0647\u064A\u0626\u0629", "\uFE94\uFE8C\uFEF4\uFEEB" },
        { "ala (alef maksura final)", "\u0639\u0644\u0649", "\uFEF0\uFEE0\uFECB" },
        { "lone beh", "\u0628", "\uFE8F" },
        { "lone lam", "\u0644", "\uFEDD" },
        // tatweel joins both ways and is drawn as itself
        { "beh + tatweel", "\u0628\u0640", "\u0640\uFE91" },
        // ZWJ forces a join, ZWNJ prevents one; neither is drawn
        { "beh + zwj", "\u0628\u200D", "\uFE91" },
        { "beh zwnj beh", "\u0628\u200C\u0628", "\uFE8F\uFE8F" },
        // Persian letters, from Presentation Forms-A
        { "pedar", "\u067E\u062F\u0631", "\uFEAD\uFEAA\uFB58" },
        { "chay", "\u0686\u0627\u06CC", "\uFBFC\uFE8E\uFB7C" },
        { "negah", "\u0646\u06AF\u0627\u0647", "\uFEE9\uFE8E\uFB95\uFEE7" },
        { "kuk", "\u06A9\u0648\u06A9", "\uFB8E\uFEEE\uFB90" },
        { "mozhe", "\u0645\u0698\u0647", "\uFEE9\uFB8B\uFEE3" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Letters_take_the_form_their_neighbours_call_for(string name, string logical, string visual)
    {
        _ = name;
        AssertVisual(visual, ArabicShaper.Shape(logical));
    }

    [Theory]
    // Each alef variant, alone after the lam and after a joining beh.
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u0628\u0644\u0627", "\uFEFC\uFE91")]
    [InlineData("\u0644\u0622", "\uFEF5")]
    [InlineData("\u0628\u0644\u0622", "\uFEF6\uFE91")]
    [InlineData("\u0644\u0623", "\uFEF7")]
    [InlineData("\u0628\u0644\u0623", "\uFEF8\uFE91")]
    [InlineData("\u0644\u0625", "\uFEF9")]
    [InlineData("\u0628\u0644\u0625", "\uFEFA\uFE91")]
    // After an alef the lam starts fresh: alef, isolated lam-alef-madda, isolated noon.
    [InlineData("\u0627\u0644\u0622\u0646", "\uFEE5\uFEF5\uFE8D")]
    // alef-hamza, heh(init), final lam-alef
    [InlineData("\u0623\u0647\u0644\u0627", "\uFEFC\uFEEB\uFE83")]
    // A fatha on the lam does not stop the ligature and stays with it.
    [InlineData("\u0644\u064E\u0627", "\u064E\uFEFB")]
    // A space between them does.
    [InlineData("\u0644 \u0627", "\uFE8D \uFEDD")]
    public void Lam_then_alef_becomes_one_ligature(string logical, string visual) =>
        AssertVisual(visual, ArabicShaper.Shape(logical));

    // Marks are ignored when deciding joins; in visual order each comes just before its
    // letter, which is where the font's zero-advance marks land on it.
    [Theory]
    // meem+fatha reh+sukun hah+fatha beh+fathatan alef
    [InlineData("\u0645\u064E\u0631\u0652\u062D\u064E\u0628\u064B\u0627",
        "\uFE8E\u064B\uFE92\u064E\uFEA3\u0652\uFEAE\u064E\uFEE3")]
    // The shadda between meem and dal must not make the meem final.
    [InlineData("\u0645\u062D\u0645\u0651\u062F", "\uFEAA\u0651\uFEE4\uFEA4\uFEE3")]
    // heh + superscript alef still joins to the thal.
    [InlineData("\u0647\u0670\u0630\u0627", "\uFE8D\uFEAC\u0670\uFEEB")]
    public void Harakat_are_transparent_to_joining_and_stay_on_their_letter(string logical, string visual) =>
        AssertVisual(visual, ArabicShaper.Shape(logical));

    const string Mustawa = "\u0627\u0644\u0645\u0633\u062A\u0648\u0649";          // "level"
    const string MustawaVisual = "\uFEEF\uFEEE\uFE98\uFEB4\uFEE4\uFEDF\uFE8D";
    const string Fi = "\u0641\u064A";                                            // "in"
    const string FiVisual = "\uFEF2\uFED3";
    const string Marhaba = "\u0645\u0631\u062D\u0628\u0627";                     // "hello"
    const string MarhabaVisual = "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3";
    const string Lueba = "\u0644\u0639\u0628\u0629";                             // "game"
    const string LuebaVisual = "\uFE94\uFE92\uFECC\uFEDF";

    public static TheoryData<string, string> MixedLines => new()
    {
        { Mustawa + " 12", "12 " + MustawaVisual },
        { Mustawa + " \u0661\u0662", "\u0661\u0662 " + MustawaVisual },
        { Mustawa + " 1,250", "1,250 " + MustawaVisual },
        // A percent sign sticks to a number that starts the line.
        { "50% " + Mustawa, MustawaVisual + " 50%" },
        // "from 3 to 5": numbers stay between the words they belong to
        { "\u0645\u0646 3 \u0625\u0644\u0649 5", "5 \uFEF0\uFEDF\uFE87 3 \uFEE6\uFEE3" },
        { Fi + " Sky Ramp", "Sky Ramp " + FiVisual },
        { Fi + " Level 12", "Level 12 " + FiVisual },
        // Brackets in the right-to-left part are mirrored...
        { "(" + Marhaba + ")", "(" + MarhabaVisual + ")" },
        { Lueba + " (Sky)", "(Sky) " + LuebaVisual },
        // ...but not inside a Latin run.
        { Lueba + " Sky (beta) Ramp", "Sky (beta) Ramp " + LuebaVisual },
        { Marhaba + "\u060C Bob\u061F", "\u061FBob \u060C" + MarhabaVisual },
        // Surrogate pairs and Latin combining marks are not torn apart by the reversal.
        { Marhaba + " \uD83D\uDE00", "\uD83D\uDE00 " + MarhabaVisual },
        { Fi + " cafe\u0301", "cafe\u0301 " + FiVisual },
    };

    [Theory]
    [MemberData(nameof(MixedLines))]
    public void Line_reads_right_to_left_with_latin_and_numbers_kept_in_order(string logical, string visual) =>
        AssertVisual(visual, ArabicShaper.Shape(logical));

    // A line whose first strong letter is Latin reads left to right; its Arabic run is still reversed inside it.
    public static TheoryData<string, string> LatinFirstLines => new()
    {
        { "EN / " + Marhaba, "EN / " + MarhabaVisual },
        { "Level 12 " + Fi, "Level 12 " + FiVisual },
        { "Sky " + Fi + " 3 " + Lueba + " Ramp", "Sky " + LuebaVisual + " 3 " + FiVisual + " Ramp" },
        // Brackets around the Arabic run are not mirrored: they sit in the left-to-right paragraph.
        { "Go (" + Marhaba + ")", "Go (" + MarhabaVisual + ")" },
        // Digits lead but are not letters: the Arabic decides.
        { "12 " + Mustawa, MustawaVisual + " 12" },
    };

    [Theory]
    [MemberData(nameof(LatinFirstLines))]
    public void Line_starting_in_latin_reads_left_to_right_with_its_arabic_run_in_place(string logical, string visual)
    {
        AssertVisual(visual, ArabicShaper.Shape(logical));
        Assert.Equal(logical.StartsWith("12", System.StringComparison.Ordinal), ArabicShaper.IsRightToLeft(logical));
    }

    [Fact]
    public void Each_line_is_shaped_on_its_own()
    {
        // The CR of a CRLF must stay at the end of its line, not be reordered with it.
        string logical = "\u0633\u0644\u0627\u0645\r\nHello (1)\n" + Marhaba;
        string visual = "\uFEE1\uFEFC\uFEB3\r\nHello (1)\n" + MarhabaVisual;
        AssertVisual(visual, ArabicShaper.Shape(logical));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Level 12 (easy)")]
    [InlineData("Caf\u00E9 \u2013 \u201Cquotes\u201D \u2026 \u20AC5")]
    [InlineData("two\nlines")]
    public void Text_without_arabic_comes_back_as_the_same_instance(string text)
    {
        Assert.False(ArabicShaper.ContainsArabic(text));
        Assert.Same(text, ArabicShaper.Shape(text));
    }

    [Theory]
    [InlineData("\u0628", true)]
    [InlineData("Score \u0661", true)]
    [InlineData("\uFEFB", true)]
    [InlineData("Score 1", false)]
    [InlineData("\u05D0", false)]
    public void ContainsArabic_spots_letters_digits_and_presentation_forms(string text, bool expected) =>
        Assert.Equal(expected, ArabicShaper.ContainsArabic(text));

    static readonly string[] JoiningLetters =
    [
        .. Enumerable.Range(0x0621, 0x063A - 0x0621 + 1).Select(c => ((char)c).ToString()),
        .. Enumerable.Range(0x0641, 0x064A - 0x0641 + 1).Select(c => ((char)c).ToString()),
        "\u067E", "\u0686", "\u0698", "\u06A9", "\u06AF", "\u06CC",
    ];

    [Fact]
    public void Everything_the_shaper_draws_is_in_the_atlas_and_the_shipped_fonts()
    {
        var drawn = new HashSet<int>();
        foreach (string letter in JoiningLetters)
        {
            // A letter must never survive shaping as itself: the atlas keys on the forms.
            string isolated = ArabicShaper.Shape(letter);
            Assert.NotEqual(letter, isolated);

            // Isolated, final, medial and initial contexts, tatweel supplying the neighbours.
            foreach (string s in new[] { letter, "\u0640" + letter, "\u0640" + letter + "\u0640", letter + "\u0640" })
                drawn.UnionWith(ArabicShaper.Shape(s).Select(c => (int)c));
        }
        foreach (char alef in "\u0622\u0623\u0625\u0627")
        {
            drawn.UnionWith(ArabicShaper.Shape("\u0644" + alef).Select(c => (int)c));
            drawn.UnionWith(ArabicShaper.Shape("\u0640\u0644" + alef).Select(c => (int)c));
        }

        var atlas = FontCodepoints.All.ToHashSet();
        Assert.Empty(drawn.Where(cp => !atlas.Contains(cp)).Select(cp => cp.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

        foreach (string font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            var mapped = ReadBmpCmap(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", font));
            var missing = FontCodepoints.All.Where(cp => !mapped.Contains(cp)).Select(cp => cp.ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            Assert.Empty(missing);
        }
    }

    static void AssertVisual(string expected, string actual) =>
        Assert.Equal(CodePoints(expected), CodePoints(actual));

    // Compared as hex lists so a failure says which code point is wrong.
    static string CodePoints(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    // Code points the font maps to a real glyph, from its Windows BMP (format 4) cmap.
    static HashSet<int> ReadBmpCmap(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(o));
        uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(o));

        int cmap = -1;
        for (int i = 0, tables = U16(4); i < tables; i++)
            if (U32(12 + 16 * i) == 0x636D6170) cmap = (int)U32(12 + 16 * i + 8); // 'cmap'
        Assert.True(cmap >= 0, $"{path} has no cmap");

        int sub = -1;
        for (int i = 0, count = U16(cmap + 2); i < count; i++)
            if (U16(cmap + 4 + 8 * i) == 3 && U16(cmap + 6 + 8 * i) == 1)
                sub = cmap + (int)U32(cmap + 8 + 8 * i);
        Assert.True(sub >= 0 && U16(sub) == 4, $"{path} has no format 4 Unicode cmap");

        int segments = U16(sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        var result = new HashSet<int>();
        for (int s = 0; s < segments; s++)
        {
            int start = U16(starts + 2 * s), end = U16(ends + 2 * s), delta = U16(deltas + 2 * s), offset = U16(offsets + 2 * s);
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph = offset == 0 ? cp : U16(offsets + 2 * s + offset + 2 * (cp - start));
                if (offset != 0 && glyph == 0) continue;
                if (((glyph + delta) & 0xFFFF) != 0) result.Add(cp);
            }
        }
        return result;
    }
}
