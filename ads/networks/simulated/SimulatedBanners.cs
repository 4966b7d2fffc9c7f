using System.Numerics;
using Skyramp.Ads.Facade;

namespace Skyramp.Ads.Networks.Simulated;

/// <summary>
/// One simulated banner: it loads through its network's dice, draws a test creative while shown and loaded, is
/// paid once for every load that is seen, and loads afresh every refresh period while it stays up.
/// </summary>
internal sealed class SimulatedBanner
{
    public const double RefreshSeconds = 30;

    readonly SimulatedNetworkBase net;
    readonly AdSimulator sim;
    readonly NotificationDispatcher dispatcher;
    readonly string network;
    readonly Vector2 size, anchor;
    TestBannerView? view;
    SimulatedAd? ad;
    bool paidForThisLoad, wantShown, destroyed, loading;
    long generation;

    public string Unit { get; }
    public Action? OnLoaded, OnClicked, OnCollapsed;
    public Action<int, string>? OnLoadFailed;
    public Action<double>? OnPaid;
    /// <summary>A finished load puts the banner up whatever was asked before, as an AdMob view does.</summary>
    public bool ShowOnLoad { get; init; }
    /// <summary>The request asked for a collapsible banner anchored at this edge ("top" or "bottom"); none for a plain one.</summary>
    public string? Collapsible { get; set; }
    bool expandPending;

    public SimulatedBanner(SimulatedNetworkBase net, AdSimulator sim, NotificationDispatcher dispatcher, string network, string unit, Vector2 size, Vector2 anchor)
    {
        this.net = net;
        this.sim = sim;
        this.dispatcher = dispatcher;
        this.network = network;
        Unit = unit;
        this.size = size;
        this.anchor = anchor;
    }

    public bool IsVisible => view is { Visible: true };
    public bool IsExpanded => view is { Visible: true, Expanded: true };

    public void Load()
    {
        if (destroyed || loading) return;
        if (!net.IsInitialized)
        {
            // Like the SDKs, a load asked for before the network is up waits for it.
            sim.After(0.25, Load);
            return;
        }
        loading = true;
        // Only the load a collapsible request makes opens expanded; its refreshes come in plain.
        if (Collapsible != null && !refreshing) expandPending = true;
        var g = ++generation;
        net.AnswerBanner(Unit,
            a =>
            {
                if (destroyed || g != generation) return;
                loading = false;
                ad = a;
                paidForThisLoad = false;
                if (ShowOnLoad) wantShown = true;
                dispatcher.Post(() => OnLoaded?.Invoke());
                Refresh();
                sim.After(RefreshSeconds, () => { if (g == generation && !destroyed) Reload(); });
            },
            (code, message) =>
            {
                if (destroyed || g != generation) return;
                loading = false;
                dispatcher.Post(() => OnLoadFailed?.Invoke(code, message));
            });
    }

    bool refreshing;

    void Reload()
    {
        if (!wantShown) return; // a hidden banner refreshes when it is shown again
        refreshing = true;
        Load();
        refreshing = false;
    }

    public void Show()
    {
        if (destroyed) return;
        wantShown = true;
        Refresh();
    }

    public void Hide()
    {
        wantShown = false;
        Refresh();
    }

    public void Destroy()
    {
        destroyed = true;
        generation++;
        if (view is { IsDestroyed: false }) sim.Engine.Destroy(view.GameObject);
        view = null;
    }

    void Refresh()
    {
        if (destroyed) return;
        var up = wantShown && ad != null;
        if (up && view == null)
        {
            view = TestBannerView.Create(sim.Engine, network, Unit, size, anchor, () => dispatcher.Post(() => OnClicked?.Invoke()));
            view.Collapsed = () => dispatcher.Post(() => OnCollapsed?.Invoke());
        }
        view?.SetVisible(up);
        if (up && expandPending)
        {
            expandPending = false;
            view!.Expand(Collapsible == "top");
        }
        if (up && !paidForThisLoad)
        {
            paidForThisLoad = true;
            var revenue = ad!.RevenueUsd;
            dispatcher.Post(() => OnPaid?.Invoke(revenue));
        }
    }

    public static Vector2 Anchor(AdmobAdPosition p) => p switch
    {
        AdmobAdPosition.Top => new(0.5f, 0),
        AdmobAdPosition.Bottom => new(0.5f, 1),
        AdmobAdPosition.TopLeft => new(0, 0),
        AdmobAdPosition.TopRight => new(1, 0),
        AdmobAdPosition.BottomLeft => new(0, 1),
        AdmobAdPosition.BottomRight => new(1, 1),
        _ => new(0.5f, 0.5f),
    };

    public static Vector2 Anchor(MaxBannerPosition p) => Anchor((MaxAdViewPosition)(int)p);

    public static Vector2 Anchor(MaxAdViewPosition p) => p switch
    {
        MaxAdViewPosition.TopLeft => new(0, 0),
        MaxAdViewPosition.TopCenter => new(0.5f, 0),
        MaxAdViewPosition.TopRight => new(1, 0),
        MaxAdViewPosition.CenterLeft => new(0, 0.5f),
        MaxAdViewPosition.CenterRight => new(1, 0.5f),
        MaxAdViewPosition.BottomLeft => new(0, 1),
        MaxAdViewPosition.BottomCenter => new(0.5f, 1),
        MaxAdViewPosition.BottomRight => new(1, 1),
        _ => new(0.5f, 0.5f),
    };

    public static Vector2 Size(AdmobAdSize s) => s switch
    {
        AdmobAdSize.LargeBanner => new(320, 100),
        AdmobAdSize.MediumRectangle => new(300, 250),
        AdmobAdSize.SmartBanner => new(1280, 50),
        _ => new(320, 50),
    };

    public static readonly Vector2 MediumRectangle = new(300, 250);
}
