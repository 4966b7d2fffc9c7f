using System.Globalization;
using System.Text;

namespace Skyramp.Platform.Text;

/// <summary>
/// Turns logical-order Arabic text into the string the font renderer draws left to right:
/// letters become their contextual presentation forms and the line is reordered for a
/// right-to-left reader. The renderer knows nothing about scripts, so this must run on
/// every Arabic string before it is drawn.
/// </summary>
public static class ArabicShaper
{
    enum Joining : byte { None, Right, Dual }

    // Presentation forms sit in order isolated, final, initial, medial after the isolated one.
    readonly record struct Letter(char Isolated, Joining Joining);

    const char Lam = '\u0644';
    const char Tatweel = '\u0640';
    const char Zwnj = '\u200C';
    const char Zwj = '\u200D';
    const char Lrm = '\u200E';
    const char Rlm = '\u200F';

    static readonly Dictionary<char, Letter> Letters = new()
    {
        ['\u0621'] = new('\uFE80', Joining.None),  // hamza
        ['\u0622'] = new('\uFE81', Joining.Right), // alef with madda
        ['\u0623'] = new('\uFE83', Joining.Right), // alef with hamza above
        ['\u0624'] = new('\uFE85', Joining.Right), // waw with hamza
        ['\u0625'] = new('\uFE87', Joining.Right), // alef with hamza below
        ['\u0626'] = new('\uFE89', Joining.Dual),  // yeh with hamza
        ['\u0627'] = new('\uFE8D', Joining.Right), // alef
        ['\u0628'] = new('\uFE8F', Joining.Dual),  // beh
        ['\u0629'] = new('\uFE93', Joining.Right), // teh marbuta
        ['\u062A'] = new('\uFE95', Joining.Dual),  // teh
        ['\u062B'] = new('\uFE99', Joining.Dual),  // theh
        ['\u062C'] = new('\uFE9D', Joining.Dual),  // jeem
        ['\u062D'] = new('\uFEA1', Joining.Dual),  // hah
        ['\u062E'] = new('\uFEA5', Joining.Dual),  // khah
        ['\u062F'] = new('\uFEA9', Joining.Right), // dal
        ['\u0630'] = new('\uFEAB', Joining.Right), // thal
        ['\u0631'] = new('\uFEAD', Joining.Right), // reh
        ['\u0632'] = new('\uFEAF', Joining.Right), // zain
        ['\u0633'] = new('\uFEB1', Joining.Dual),  // seen
        ['\u0634'] = new('\uFEB5', Joining.Dual),  // sheen
        ['\u0635'] = new('\uFEB9', Joining.Dual),  // sad
        ['\u0636'] = new('\uFEBD', Joining.Dual),  // dad
        ['\u0637'] = new('\uFEC1', Joining.Dual),  // tah
        ['\u0638'] = new('\uFEC5', Joining.Dual),  // zah
        ['\u0639'] = new('\uFEC9', Joining.Dual),  // ain
        ['\u063A'] = new('\uFECD', Joining.Dual),  // ghain
        ['\u0641'] = new('\uFED1', Joining.Dual),  // feh
        ['\u0642'] = new('\uFED5', Joining.Dual),  // qaf
        ['\u0643'] = new('\uFED9', Joining.Dual),  // kaf
        ['\u0644'] = new('\uFEDD', Joining.Dual),  // lam
        ['\u0645'] = new('\uFEE1', Joining.Dual),  // meem
        ['\u0646'] = new('\uFEE5', Joining.Dual),  // noon
        ['\u0647'] = new('\uFEE9', Joining.Dual),  // heh
        ['\u0648'] = new('\uFEED', Joining.Right), // waw
        ['\u0649'] = new('\uFEEF', Joining.Right), // alef maksura
        ['\u064A'] = new('\uFEF1', Joining.Dual),  // yeh
        // Persian letters live in Presentation Forms-A.
        ['\u067E'] = new('\uFB56', Joining.Dual),  // peh
        ['\u0686'] = new('\uFB7A', Joining.Dual),  // tcheh
        ['\u0698'] = new('\uFB8A', Joining.Right), // jeh
        ['\u06A9'] = new('\uFB8E', Joining.Dual),  // keheh
        ['\u06AF'] = new('\uFB92', Joining.Dual),  // gaf
        ['\u06CC'] = new('\uFBFC', Joining.Dual),  // farsi yeh
    };

    // Alef variant -> isolated lam-alef ligature; the final form follows it.
    static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5',
        ['\u0623'] = '\uFEF7',
        ['\u0625'] = '\uFEF9',
        ['\u0627'] = '\uFEFB',
    };

    static readonly Dictionary<char, char> Mirrors = new()
    {
        ['('] = ')',
        [')'] = '(',
        ['['] = ']',
        [']'] = '[',
        ['{'] = '}',
        ['}'] = '{',
        ['<'] = '>',
        ['>'] = '<',
        ['\u00AB'] = '\u00BB',
        ['\u00BB'] = '\u00AB',
        ['\u2039'] = '\u203A',
        ['\u203A'] = '\u2039',
    };

    public static bool ContainsArabic(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        foreach (char c in s)
            if (IsArabic(c)) return true;
        return false;
    }

    /// <summary>
    /// Whether a line reads right to left: its first letter of a strong direction is Arabic (or Hebrew).
    /// "EN / عربي" starts with a Latin letter, so it reads left to right with an Arabic run inside.
    /// </summary>
    public static bool IsRightToLeft(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        foreach (char c in line)
        {
            if (c == '\n') break;
            switch (Classify(c))
            {
                case Bidi.L: return false;
                case Bidi.R or Bidi.AL: return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Shapes and reorders <paramref name="logical"/> for left-to-right drawing. Each line is its own
    /// paragraph, whose direction its first strong letter sets; inside it, runs of the other direction keep
    /// their own order. Lines without Arabic are left as they are, and a string without any Arabic comes
    /// back as the same instance.
    /// </summary>
    public static string Shape(string logical)
    {
        if (!ContainsArabic(logical)) return logical;

        var result = new StringBuilder(logical.Length);
        int start = 0;
        while (true)
        {
            int newline = logical.IndexOf('\n', start);
            int end = newline < 0 ? logical.Length : newline;
            int contentEnd = end > start && logical[end - 1] == '\r' ? end - 1 : end;

            string line = logical[start..contentEnd];
            result.Append(ContainsArabic(line) ? Reorder(Join(line), IsRightToLeft(line)) : line);
            result.Append(logical, contentEnd, end - contentEnd);

            if (newline < 0) break;
            result.Append('\n');
            start = newline + 1;
        }
        return result.ToString();
    }

    /// <summary>Every code point <see cref="Shape"/> can put in place of an Arabic letter.</summary>
    internal static IEnumerable<int> PresentationForms()
    {
        foreach (var letter in Letters.Values)
        {
            int count = letter.Joining switch { Joining.Dual => 4, Joining.Right => 2, _ => 1 };
            for (int k = 0; k < count; k++) yield return letter.Isolated + k;
        }
        foreach (char ligature in LamAlef.Values)
        {
            yield return ligature;
            yield return ligature + 1;
        }
    }

    /// <summary>The logical-order letters <see cref="Shape"/> knows how to join.</summary>
    internal static IEnumerable<int> JoiningLetters() => Letters.Keys.Select(c => (int)c);

    static bool IsArabic(char c) =>
        c is >= '\u0600' and <= '\u06FF'
          or >= '\u0750' and <= '\u077F'
          or >= '\u08A0' and <= '\u08FF'
          or >= '\uFB50' and <= '\uFDFF'
          or >= '\uFE70' and <= '\uFEFC';

    // ---- Contextual forms (logical order) ----

    static bool IsTransparent(char c) =>
        CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    // Whether c connects to the letter after it.
    static bool JoinsForward(char c) =>
        c is Tatweel or Zwj || (Letters.TryGetValue(c, out var l) && l.Joining == Joining.Dual);

    // Whether c connects to the letter before it.
    static bool JoinsBackward(char c) =>
        c is Tatweel or Zwj || (Letters.TryGetValue(c, out var l) && l.Joining != Joining.None);

    static string Join(string line)
    {
        var sb = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c is Zwj or Zwnj) continue; // they only steer joining and have no glyph in the atlas
            if (!Letters.TryGetValue(c, out var letter))
            {
                sb.Append(c);
                continue;
            }

            int prev = i - 1;
            while (prev >= 0 && IsTransparent(line[prev])) prev--;
            bool joinsPrev = prev >= 0 && JoinsForward(line[prev]);

            int next = i + 1;
            while (next < line.Length && IsTransparent(line[next])) next++;

            if (c == Lam && next < line.Length && LamAlef.TryGetValue(line[next], out char ligature))
            {
                sb.Append(joinsPrev ? (char)(ligature + 1) : ligature);
                // Marks on the lam stay with the ligature; the alef's own follow on the next iterations.
                sb.Append(line, i + 1, next - i - 1);
                i = next;
                continue;
            }

            bool joinsNext = letter.Joining == Joining.Dual && next < line.Length && JoinsBackward(line[next]);
            bool canJoinPrev = letter.Joining != Joining.None && joinsPrev;
            int offset = (canJoinPrev, joinsNext) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                (true, true) => 3,
            };
            sb.Append((char)(letter.Isolated + offset));
        }
        return sb.ToString();
    }

    // ---- Display order (one paragraph with no explicit embeddings) ----

    enum Bidi : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, WS, S, ON }

    static Bidi Classify(int cp)
    {
        switch (cp)
        {
            case >= '0' and <= '9':
            case >= 0x06F0 and <= 0x06F9:
                return Bidi.EN;
            case >= 0x0660 and <= 0x0669:
            case 0x066B or 0x066C:
                return Bidi.AN;
            case '+' or '-' or 0x2212:
                return Bidi.ES;
            case '#' or '$' or '%' or 0x066A or 0x00B0 or 0x00B1 or 0x2030 or 0x20AC:
            case >= 0x00A2 and <= 0x00A5:
                return Bidi.ET;
            case ',' or '.' or ':' or '/' or 0x00A0 or 0x060C:
                return Bidi.CS;
            case ' ' or >= 0x2000 and <= 0x200A:
                return Bidi.WS;
            case '\t':
                return Bidi.S;
            case Lrm:
                return Bidi.L;
            case Rlm:
                return Bidi.R;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Bidi.NSM;
        if (cp <= 0xFFFF && IsArabic((char)cp)) return Bidi.AL;
        if (cp is >= 0x0590 and <= 0x05FF) return Bidi.R;
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber
                or UnicodeCategory.SpacingCombiningMark => Bidi.L,
            _ => Bidi.ON,
        };
    }

    static string Reorder(string text, bool rtl)
    {
        var paragraph = rtl ? Bidi.R : Bidi.L;
        var baseLevel = rtl ? (byte)1 : (byte)0;
        int n = text.Length;
        var types = new Bidi[n];
        // Second halves of surrogate pairs, which must not be split from their first half.
        var attached = new bool[n];

        for (int i = 0; i < n; i++)
        {
            if (char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1]))
            {
                types[i] = types[i - 1];
                attached[i] = true;
                continue;
            }
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < n && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[i + 1])
                : text[i];
            types[i] = Classify(cp);
        }
        var original = (Bidi[])types.Clone();

        ResolveWeak(types, paragraph);
        ResolveNeutral(types, paragraph);

        var levels = new byte[n];
        for (int i = 0; i < n; i++)
            levels[i] = rtl
                ? types[i] is Bidi.L or Bidi.EN or Bidi.AN ? (byte)2 : (byte)1
                : (byte)(types[i] switch { Bidi.R => 1, Bidi.EN or Bidi.AN => 2, _ => 0 });

        // Tabs and the whitespace before them or at the line end sit at paragraph level.
        bool trailing = true;
        for (int i = n - 1; i >= 0; i--)
        {
            if (original[i] == Bidi.S) { levels[i] = baseLevel; trailing = true; }
            else if (original[i] == Bidi.WS) { if (trailing) levels[i] = baseLevel; }
            else trailing = false;
        }

        // [start, end) spans that move as a unit.
        var clusters = new List<(int Start, int End)>(n);
        for (int i = 0; i < n; i++)
        {
            if (attached[i] && clusters.Count > 0)
                clusters[^1] = (clusters[^1].Start, i + 1);
            else
                clusters.Add((i, i + 1));
        }

        // From the highest level down to the lowest odd one, reverse every run at that level or above. Marks
        // reverse with their letters on purpose: the font's Arabic marks have no advance and draw over the
        // glyph after them, so in the visual string each one must come just before its letter, while a Latin
        // mark (drawn over the glyph before it) ends up after its letter again.
        for (int level = 2; level >= 1; level--)
        {
            for (int c = 0; c < clusters.Count;)
            {
                if (levels[clusters[c].Start] < level) { c++; continue; }
                int runEnd = c;
                while (runEnd < clusters.Count && levels[clusters[runEnd].Start] >= level) runEnd++;
                clusters.Reverse(c, runEnd - c);
                c = runEnd;
            }
        }

        var sb = new StringBuilder(n);
        foreach (var (start, end) in clusters)
        {
            for (int i = start; i < end; i++)
            {
                char ch = text[i];
                if (ch is Lrm or Rlm) continue;
                if (levels[start] % 2 == 1 && Mirrors.TryGetValue(ch, out char mirrored)) ch = mirrored;
                sb.Append(ch);
            }
        }
        return sb.ToString();
    }

    static void ResolveWeak(Bidi[] t, Bidi paragraph)
    {
        int n = t.Length;

        // Marks take the type of what they sit on; at line start that is the paragraph's direction.
        for (int i = 0; i < n; i++)
            if (t[i] == Bidi.NSM) t[i] = i == 0 ? paragraph : t[i - 1];

        // Numbers after Arabic letters are Arabic numbers.
        var lastStrong = paragraph;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R or Bidi.AL) lastStrong = t[i];
            else if (t[i] == Bidi.EN && lastStrong == Bidi.AL) t[i] = Bidi.AN;
        }
        for (int i = 0; i < n; i++)
            if (t[i] == Bidi.AL) t[i] = Bidi.R;

        // A single separator inside a number belongs to it: 1,250  3.5  10-5.
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i] == Bidi.ES && t[i - 1] == Bidi.EN && t[i + 1] == Bidi.EN) t[i] = Bidi.EN;
            else if (t[i] == Bidi.CS && t[i - 1] == t[i + 1] && t[i - 1] is Bidi.EN or Bidi.AN) t[i] = t[i - 1];
        }

        // Currency and percent signs next to a European number go with it.
        for (int i = 0; i < n;)
        {
            if (t[i] != Bidi.ET) { i++; continue; }
            int end = i;
            while (end < n && t[end] == Bidi.ET) end++;
            if ((i > 0 && t[i - 1] == Bidi.EN) || (end < n && t[end] == Bidi.EN))
                Array.Fill(t, Bidi.EN, i, end - i);
            i = end;
        }

        for (int i = 0; i < n; i++)
            if (t[i] is Bidi.ES or Bidi.ET or Bidi.CS) t[i] = Bidi.ON;

        // European numbers inside Latin text are part of it.
        lastStrong = paragraph;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R) lastStrong = t[i];
            else if (t[i] == Bidi.EN && lastStrong == Bidi.L) t[i] = Bidi.L;
        }
    }

    // Spaces and punctuation take the direction of the text on both sides when it agrees,
    // otherwise the paragraph's.
    static void ResolveNeutral(Bidi[] t, Bidi paragraph)
    {
        int n = t.Length;
        for (int i = 0; i < n;)
        {
            if (t[i] is not (Bidi.WS or Bidi.S or Bidi.ON)) { i++; continue; }
            int end = i;
            while (end < n && t[end] is Bidi.WS or Bidi.S or Bidi.ON) end++;
            var before = i == 0 ? paragraph : Direction(t[i - 1]);
            var after = end == n ? paragraph : Direction(t[end]);
            Array.Fill(t, before == after ? before : paragraph, i, end - i);
            i = end;
        }
    }

    static Bidi Direction(Bidi t) => t == Bidi.L ? Bidi.L : Bidi.R;
}
