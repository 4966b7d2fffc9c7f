namespace Skyramp.Platform.Text;

/// <summary>
/// The code points baked into the font atlas. Anything missing draws as a fallback box, so
/// this has to cover every string the game shows, including whatever <see cref="ArabicShaper"/>
/// turns Arabic into.
/// </summary>
public static class FontCodepoints
{
    public static int[] All { get; } = Build();

    static int[] Build()
    {
        var set = new SortedSet<int>();
        AddRange(set, 0x20, 0x7E);   // printable ASCII
        AddRange(set, 0xA0, 0xFF);   // Latin-1 (accented letters for the European languages)
        foreach (int cp in new[]
        {
            0x2013, 0x2014,           // en and em dash
            0x2018, 0x2019,           // single quotes
            0x201C, 0x201D,           // double quotes
            0x2022, 0x2026,           // bullet, ellipsis
            0x20AC,                   // euro
        })
            set.Add(cp);

        // Arabic letters as typed: the shaper passes through the few it does not join.
        foreach (int cp in ArabicShaper.JoiningLetters()) set.Add(cp);
        AddRange(set, 0x0621, 0x063A);
        AddRange(set, 0x0640, 0x064A);
        AddRange(set, 0x064B, 0x0652); // harakat
        set.Add(0x0670);               // superscript alef
        set.Add(0x060C);               // comma
        set.Add(0x061B);               // semicolon
        set.Add(0x061F);               // question mark
        AddRange(set, 0x0660, 0x066C); // Arabic-Indic digits, percent, separators
        AddRange(set, 0x06F0, 0x06F9); // Persian digits

        foreach (int cp in ArabicShaper.PresentationForms()) set.Add(cp);
        return [.. set];
    }

    static void AddRange(SortedSet<int> set, int first, int last)
    {
        for (int cp = first; cp <= last; cp++) set.Add(cp);
    }
}
