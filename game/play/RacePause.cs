using System.Collections;
using Skyramp.Ads.Facade;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Play;

/// <summary>A race's pause: reported both ways, and an interstitial a moment after the panel opens.</summary>
public sealed class RacePause : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public const float InterstitialDelay = 0.1f;
    public GamePlayDesign level = null!;
    Routine? pending;

    protected override void Start()
    {
        level.Paused += OnPaused;
        level.Resumed += OnResumed;
    }

    protected override void OnDestroy()
    {
        level.Paused -= OnPaused;
        level.Resumed -= OnResumed;
    }

    void OnPaused()
    {
        Ads?.logEvent("game_paused");
        if (pending != null) StopCoroutine(pending);
        pending = StartCoroutine(PauseAd());
    }

    void OnResumed()
    {
        if (pending != null) StopCoroutine(pending);
        pending = null;
        Ads?.logEvent("game_Resume");
    }

    // Real time: the pause holds scaled time at once.
    IEnumerator PauseAd()
    {
        yield return new WaitForSecondsRealtime(InterstitialDelay);
        pending = null;
        if (level.Panels is { pausePanel.ActiveSelf: true }) Ads?.ShowInterestitial(Ravenquill.Placeholders.Menu, "LevelPause");
    }
}
