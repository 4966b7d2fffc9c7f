/*
 * Supplies Arabic for English interface texts in two ways: an exact lookup in Table, and Task,
 * which builds a sentence around a number. Lang.ToArabic consults Table after ArabicTexts.Table,
 * so a key present in both takes its Arabic from there, and it calls Task only when both lookups
 * miss. A null from Task lets it go on to line splitting and patterns.
 */
namespace Skyramp.Game.State;

/// <summary>The Arabic for the texts of upgrades, energy, the spin wheel, daily tasks, sound switches and rating.</summary>
public static class ProgressArabicTexts
{
    /// <summary>
    /// Keys match the whole text, case and punctuation included, so a label reworded in the code
    /// needs its key changed too. A key repeated here would silently replace the earlier entry,
    /// because the indexer overwrites.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>
    {
        ["UPGRADES"] = "التحسينات",
        ["UPGRADE"] = "تحسين",
        ["ENGINE"] = "المحرك",
        ["BRAKES"] = "المكابح",
        ["TYRES"] = "الإطارات",
        ["PREVIEW"] = "معاينة",
        ["BUY"] = "شراء",
        ["UPDATED"] = "محدث",
        ["GRIP"] = "التماسك",
        ["HANDLING"] = "التحكم",
        ["You dont have enough coins."] = "ليس لديك ما يكفي من العملات المعدنية",
        ["YOU DONT HAVE ENOUGH COINS."] = "ليس لديك ما يكفي من العملات المعدنية",
        ["Your Bike is already Updated!!"] = "تم تحديث الدراجة الخاصة بك بالفعل",
        ["BREAKE IS ALREADY UPDATED!!"] = "تم تحديث الدراجة الخاصة بك بالفعل",
        ["ALREADY UPDATED!!"] = "تم تحديث الدراجة الخاصة بك بالفعل",
        ["TIRES ARE ALREADY UPDATED!!"] = "تم تحديث الدراجة الخاصة بك بالفعل",
        ["ENERGY"] = "الطاقة",
        ["FULL"] = "ممتلئة",
        ["WATCH A VIDEO: +10"] = "شاهد فيديو: +10",
        ["CLOSE"] = "إغلاق",
        ["DAILY SPIN"] = "الدوران اليومي",
        ["SPIN"] = "دوّر",
        ["COLLECT"] = "اجمع",
        ["SPIN AGAIN (VIDEO)"] = "دوّر مرة أخرى (فيديو)",
        ["DAILY TASKS"] = "المهام اليومية",
        ["DONE"] = "تمّت",
        ["UPGRADE A BIKE"] = "حسّن دراجة",
        ["FINISH"] = "أنه",
        ["SOUND"] = "الصوت",
        ["EFFECTS ON"] = "المؤثرات تعمل",
        ["EFFECTS OFF"] = "المؤثرات مطفأة",
        ["BACKGROUND ON"] = "الخلفية تعمل",
        ["BACKGROUND OFF"] = "الخلفية مطفأة",
        ["ENJOYING SKYRAMP?"] = "هل تستمتع بـ سكاي رامب؟",
        ["TAP A STAR TO RATE US"] = "اضغط على نجمة لتقييمنا",
        ["NOT NOW"] = "ليس الآن",
        ["LOVE SKYRAMP?"] = "هل تحب سكاي رامب؟",
        ["A RATING IN THE STORE HELPS US A LOT"] = "تقييمك في المتجر يساعدنا كثيراً",
        ["RATE NOW"] = "قيّم الآن",
        ["LATER"] = "لاحقاً",
        ["RIDE IT ONCE FOR A VIDEO"] = "اركبها مرة مقابل فيديو",
        ["WATCH"] = "شاهد",
        ["NO THANKS"] = "لا شكراً",
        ["ENGINE UPGRADE"] = "تحسين المحرك",
        ["BRAKE UPGRADE"] = "تحسين المكابح",
        ["TYRE UPGRADE"] = "تحسين الإطارات",
    };

    /// <summary>Task texts carry their number: "DO 5 FLIPS" is read as its pattern with the number put back.</summary>
    public static string? Task(string english)
    {
        var parts = english.Split(' ');
        // The length test matters because All is true for an empty string, which Split yields
        // between doubled spaces. "DO 5 FLIPS" gives n = 1.
        var n = Array.FindIndex(parts, p => p.Length > 0 && p.All(char.IsDigit));
        if (n < 0) return null;
        // Only the first number becomes "#", so "DO 5 FLIPS" turns into "DO # FLIPS", while a text
        // with a second number keeps that one and matches no arm.
        var pattern = string.Join(' ', parts.Select((p, i) => i == n ? "#" : p));
        // Arms must equal the pattern exactly; parts[n] goes back in as the original digits, never
        // parsed.
        return pattern switch
        {
            "FINISH # LEVELS" => $"أنه {parts[n]} مراحل",
            "DO # FLIPS" => $"نفّذ {parts[n]} شقلبات",
            "PICK UP # COINS" => $"اجمع {parts[n]} عملات",
            "FLY # SECONDS" => $"طِر {parts[n]} ثوانٍ",
            "UPGRADE BIKES # TIMES" => $"حسّن الدراجات {parts[n]} مرات",
            _ => null,
        };
    }
}
