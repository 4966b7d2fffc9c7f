using System.Globalization;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Ads.Networks.Simulated;

/// <summary>
/// A shown full-screen test ad, drawn over the game and holding it, as a phone pauses an app behind an ad.
/// An interstitial offers its close button after a few seconds; a rewarded video earns its reward only when
/// it has played to its end, and skipping it before gives the reward up. The back key closes it once closing is offered.
/// </summary>
public sealed class TestAdScreen : Behaviour
{
    public enum Kind { Interstitial, RewardedVideo, RewardedInterstitial, AppOpen }

    /// <param name="ClosesItself">Nobody is there to close it (a headless run): it closes once it is over, a video after its reward.</param>
    public sealed record Request(string Network, Kind Kind, double CloseAfterSeconds, double VideoSeconds, double SkipAfterSeconds, bool ClosesItself = false);

    /// <summary>What the screen tells its network, on the main thread.</summary>
    public interface IListener
    {
        void Shown();
        void Clicked();
        void RewardEarned();
        void Closed(bool rewardEarned);
    }

    static readonly Color Backdrop = new(18, 24, 44);
    static readonly Color Stripe = new(255, 214, 0);

    Request request = null!;
    IListener listener = null!;
    Action forget = null!;
    IDisposable? hold;
    double openedAt;
    bool closed;
    Label countdown = null!;
    Image? progress;
    Button close = null!;
    Label closeLabel = null!;

    public Kind AdKind => request.Kind;
    internal IListener Listener => listener;
    /// <summary>The network whose ad this is, as the screen names it.</summary>
    public string Network => request.Network;
    public bool IsVideo => request.Kind is Kind.RewardedVideo or Kind.RewardedInterstitial;
    public bool RewardEarned { get; private set; }
    /// <summary>The close (or skip) button is offered.</summary>
    public bool CanClose => Elapsed >= (IsVideo ? Math.Min(request.SkipAfterSeconds, request.VideoSeconds) : request.CloseAfterSeconds);
    public Button CloseButton => close;
    public Button LearnMoreButton { get; private set; } = null!;

    double Elapsed => Engine.Time.UnscaledTime - openedAt;

    internal static TestAdScreen Open(Engine engine, Request request, IListener listener, Action forget)
    {
        var canvasGo = Ui.Canvas(engine, "TestAd", sortOrder: 10_000);
        engine.DontDestroyOnLoad(canvasGo);
        canvasGo.GetComponent<Canvas>()!.ShownOverHold = true;
        var screen = canvasGo.AddComponent(new TestAdScreen { RunsWhileGameHeld = true });
        screen.request = request;
        screen.listener = listener;
        screen.forget = forget;
        screen.Build(canvasGo);
        screen.openedAt = engine.Time.UnscaledTime;
        screen.hold = engine.Hold.Begin();
        listener.Shown();
        return screen;
    }

    void Build(GameObject canvas)
    {
        Ui.Panel(canvas, "Backdrop", Backdrop);
        var banner = Ui.Panel(canvas, "TestAdBanner", Stripe, Ui.At(0.5f, 0f, 0, 0, 4000, 64));
        Ui.Text(banner, "Text", "TEST AD  -  SIMULATED  -  NO REAL AD", 30, Color.Black, bold: true);
        var what = request.Kind switch
        {
            Kind.Interstitial => "interstitial",
            Kind.AppOpen => "app-open ad",
            Kind.RewardedVideo => "rewarded video",
            _ => "rewarded interstitial",
        };
        Ui.Text(canvas, "Title", request.Network + " test " + what, 54, Color.White, Ui.Centered(0, -150, 1100, 80), bold: true);
        var creative = Ui.Panel(canvas, "Creative", new Color(60, 80, 140), Ui.Centered(0, 10, 760, 200), cornerRadius: 18);
        creative.GetComponent<Image>()!.Outline = Stripe;
        Ui.Text(creative, "Text", IsVideo ? "A video plays here. Watch it to the end for the reward." : "An advert would be here.",
            28, new Color(230, 236, 255), Ui.Centered(0, -40, 720, 60));
        LearnMoreButton = Ui.Button(creative, "LearnMore", "LEARN MORE", () => listener.Clicked(), Ui.Centered(0, 50, 280, 64), fontSize: 26);
        LearnMoreButton.RunsWhileGameHeld = true;
        LearnMoreButton.Spends = true; // a key meant for the game must never click the ad
        if (IsVideo)
            progress = Ui.Bar(canvas, "Progress", new Color(50, 56, 70), Stripe, Ui.Centered(0, 160, 760, 22));
        countdown = Ui.Text(canvas, "Countdown", "", 30, new Color(220, 228, 255), Ui.Centered(0, 215, 1000, 50));
        close = Ui.Button(canvas, "Close", "CLOSE", PressClose, Ui.At(1f, 0f, -30, 90, 300, 70), fontSize: 26);
        close.RunsWhileGameHeld = true;
        close.FocusFirst = true;
        // While it gives the reward up, the video's skip is for the pointer and the back key only: the keys'
        // focus comes to it once it closes with the reward.
        close.Navigable = !IsVideo;
        closeLabel = close.GameObject.GetComponentInChildren<Label>()!;
        close.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (closed) return;
        var t = Elapsed;
        if (IsVideo)
        {
            var left = Math.Max(0, request.VideoSeconds - t);
            progress!.FillAmount = (float)Math.Clamp(t / request.VideoSeconds, 0, 1);
            if (!RewardEarned && left <= 0)
            {
                RewardEarned = true;
                close.Navigable = true;
                listener.RewardEarned();
            }
            countdown.Content = RewardEarned ? "Reward earned. Close the ad to collect it." : $"Reward in {Seconds(left)} s";
            closeLabel.Content = RewardEarned ? "CLOSE" : "SKIP - NO REWARD";
        }
        else
        {
            var left = Math.Max(0, request.CloseAfterSeconds - t);
            countdown.Content = left > 0 ? $"You can close this ad in {Seconds(left)} s" : "";
        }
        if (CanClose && !close.GameObject.ActiveSelf) close.GameObject.SetActive(true);
        if (CanClose && (Input.BackPressed || (request.ClosesItself && (!IsVideo || RewardEarned)))) PressClose();
    }

    static string Seconds(double s) => Math.Ceiling(s).ToString(CultureInfo.InvariantCulture);

    /// <summary>The viewer closes the ad, or skips the video; refused before closing is offered.</summary>
    public void PressClose()
    {
        if (closed || !CanClose) return;
        Finish();
        listener.Closed(RewardEarned);
    }

    /// <summary>Takes the screen away without a close notification (the network went away).</summary>
    internal void Dismiss()
    {
        if (!closed) Finish();
    }

    void Finish()
    {
        closed = true;
        hold?.Dispose();
        hold = null;
        forget();
        Engine.Destroy(GameObject);
    }

    protected override void OnDestroy() => hold?.Dispose();
}
