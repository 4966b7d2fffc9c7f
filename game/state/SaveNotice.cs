using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.State;

/// <summary>
/// A strip over every scene while progress cannot reach the disk: a store kept in memory for the whole
/// session, or writes failing for now (a full disk, another program holding the file). A player is never
/// left to find out later that nothing was kept.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    GameObject strip = null!;
    Label text = null!;
    string? shown;

    public static SaveNotice Create(Engine engine)
    {
        var canvas = Ui.Canvas(engine, "SaveNoticeCanvas", sortOrder: 1000);
        var notice = canvas.AddComponent<SaveNotice>();
        notice.strip = Ui.Panel(canvas, "SaveNotice", new Color(150, 24, 24, 235), Ui.At(0.5f, 0f, 0, 6, 1100, 40), cornerRadius: 8);
        notice.strip.GetComponent<Image>()!.RaycastTarget = false;
        notice.text = Ui.Text(notice.strip, "Text", "", 20, Color.White);
        notice.strip.SetActive(false);
        return notice;
    }

    /// <summary>What the strip says now, or null while progress is being saved.</summary>
    public string? Message => shown;

    protected override void Awake() => KeepSingleAcrossScenes<SaveNotice>();

    protected override void Update()
    {
        var prefs = Engine.Prefs;
        var message = prefs.IsInMemoryFallback ? "Progress is kept in memory only this session: " + prefs.FallbackReason
            : prefs.WriteTrouble is { } trouble ? "Progress is not being saved right now: " + trouble
            : null;
        if (message == shown) return;
        shown = message;
        strip.SetActive(message != null);
        if (message != null) text.Content = Shorten(message, 110);
    }

    static string Shorten(string s, int max) => s.Length <= max ? s : s[..(max - 3)] + "...";
}
