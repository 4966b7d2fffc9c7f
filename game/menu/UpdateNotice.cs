using Skyramp.Ads.Facade;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>A small notice at the foot of the menu while the ad layer offers an update: get it, or later.</summary>
public sealed class UpdateNotice : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public GameObject? Box { get; private set; }
    public Label? Version { get; private set; }
    public Button? GetButton { get; private set; }
    public Button? LaterButton { get; private set; }

    public static UpdateNotice Build(GameObject canvas, Ravenquill? ads)
    {
        var notice = Ui.Element(canvas, "UpdateNotice").AddComponent(new UpdateNotice { Ads = ads });
        // Along the bottom between the menu's buttons and the other-games card, clear of both.
        var box = Ui.Panel(notice.GameObject, "Box", new Color(16, 22, 36, 235), Ui.At(0.5f, 1f, 130, -24, 420, 150), cornerRadius: 16);
        Ui.Text(box, "Title", "A NEW VERSION IS OUT", 24, Color.White, Ui.At(0.5f, 0f, 0, 14, 400, 34), bold: true);
        notice.Version = Ui.Text(box, "Version", "", 22, new Color(255, 200, 40), Ui.At(0.5f, 0f, 0, 48, 400, 30), bold: true);
        notice.GetButton = Ui.Button(box, "Get", "GET IT", () => notice.Answer(true), Ui.At(1f, 1f, -16, -14, 180, 50), fontSize: 22);
        notice.LaterButton = Ui.Button(box, "Later", "LATER", () => notice.Answer(false), Ui.At(0f, 1f, 16, -14, 180, 50), new Color(210, 214, 224), 22);
        notice.Box = box;
        box.SetActive(false);
        return notice;
    }

    protected override void Update()
    {
        var offer = Ads?.UpdateOffer;
        if (Box == null || Box.ActiveSelf == (offer != null)) return;
        Box.SetActive(offer != null);
        if (offer == null) return;
        if (Version != null) Version.Content = offer.Latest.ToString(3 - (offer.Latest.Build < 0 ? 1 : 0));
        GetButton?.GameObject.SetActive(offer.DownloadPage != null);
    }

    void Answer(bool download)
    {
        Ads?.CompleteUpdate(download);
        Box?.SetActive(false);
    }
}
