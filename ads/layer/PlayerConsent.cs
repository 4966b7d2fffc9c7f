using Skyramp.Ads.Services;

namespace Skyramp.Ads.Layer;

/// <summary>
/// The player's consent as the layer holds it: asked through the consent service, put in force by its answer and
/// passed on to attribution; a change from the settings is passed to the ad network too, for the ads requested
/// from then on. Every answer is handled on the main thread.
/// </summary>
public sealed class PlayerConsent(IConsentService service, MainThreadQueue mainThread, Action<string> log)
{
    /// <summary>Granted until an answer says otherwise: a run that never asks goes on as before.</summary>
    public bool Granted { get; set; } = true;
    public bool ChildDirected { get; set; }

    /// <summary>Gets (subject to the rules, consent given) with every answer.</summary>
    public Action<bool, bool>? ToAttribution { get; set; }
    /// <summary>Gets the consent of a changed answer.</summary>
    public Action<bool>? ToAdNetwork { get; set; }

    /// <summary>The first ask of the run; both callbacks come on the main thread.</summary>
    public void Request(Action formShowing, Action<ConsentAnswer> answered) =>
        service.Request(ChildDirected, () => mainThread.Post(formShowing), answer => mainThread.Post(() => answered(answer)));

    /// <summary>An answer puts consent in force and passes it to attribution.</summary>
    public void Take(ConsentAnswer answer)
    {
        Granted = answer.CanRequestAds && answer.Status is ConsentStatus.Unknown or ConsentStatus.NotRequired or ConsentStatus.Obtained;
        if (!answer.CanRequestAds) log("Ads may not be requested with this consent; going on without consent.");
        ToAttribution?.Invoke(answer.Status is not ConsentStatus.NotRequired, Granted);
    }

    /// <summary>Asks the player again (from the settings); <paramref name="answered"/> gets the consent in force on the main thread.</summary>
    public void Change(Action<bool>? answered = null) =>
        service.Change(a => mainThread.Post(() =>
        {
            if (a.Error != null) log("Consent form error " + a.Error);
            else
            {
                Take(a);
                ToAdNetwork?.Invoke(Granted);
                log(Granted ? "Consent changed: granted." : "Consent changed: denied.");
            }
            answered?.Invoke(Granted);
        }));
}
