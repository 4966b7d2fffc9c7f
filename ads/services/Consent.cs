using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Ads.Services;

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>The consent service's answer: the status, whether ads may be requested, or what went wrong.</summary>
public sealed record ConsentAnswer(ConsentStatus Status, bool CanRequestAds, string? Error = null, bool FormError = false);

/// <summary>
/// Asks the player for consent to personalised ads. <see cref="Request"/> answers once, possibly from another
/// thread; when it has to put the form in front of the player it says so first through <c>formShowing</c>, since
/// from then on the wait is the player's. <see cref="Change"/> asks again from the settings and stores the new answer.
/// </summary>
public interface IConsentService
{
    void Request(bool underAgeOfConsent, Action formShowing, Action<ConsentAnswer> answered);
    void Change(Action<ConsentAnswer>? answered = null);
}

/// <summary>
/// The player's consent on the desktop: asked once in a dialog in the window, stored, and asked again only
/// when the player changes it from the settings. Without anyone to ask (headless runs) it answers "not required".
/// </summary>
public sealed class StoredConsent(Engine engine, bool askInWindow) : IConsentService
{
    public const string Key = "ConsentAnswer"; // 1 agreed, 0 declined; absent: never asked

    public static ConsentAnswer FromStored(int value) =>
        value == 1 ? new(ConsentStatus.Obtained, true) : new(ConsentStatus.Required, true);

    public void Request(bool underAgeOfConsent, Action formShowing, Action<ConsentAnswer> answered)
    {
        var stored = engine.Prefs.GetInt(Key, -1);
        if (stored >= 0) answered(FromStored(stored));
        else if (!askInWindow) answered(new(ConsentStatus.NotRequired, true));
        else
        {
            formShowing();
            ConsentDialog.Open(engine, agreed => answered(Store(agreed)));
        }
    }

    public void Change(Action<ConsentAnswer>? answered = null)
    {
        var stored = engine.Prefs.GetInt(Key, -1);
        var dialog = ConsentDialog.Open(engine, agreed =>
        {
            var answer = Store(agreed);
            answered?.Invoke(answer);
        });
        // Asked again, the back key leaves the answer as it was, like any panel of the settings.
        if (stored >= 0) dialog.KeptOnBack = stored == 1;
    }

    ConsentAnswer Store(bool agreed)
    {
        engine.Prefs.SetInt(Key, agreed ? 1 : 0);
        return FromStored(agreed ? 1 : 0);
    }
}

/// <summary>The consent question over the splash or the menu: two buttons, the answer goes to the caller once.</summary>
public sealed class ConsentDialog : Behaviour
{
    public const string ObjectName = "ConsentDialog";
    Action<bool> answered = null!;
    bool done;
    IDisposable? hold;

    /// <summary>The answer the back key gives; unset, the question must be answered.</summary>
    public bool? KeptOnBack { get; set; }
    public Button AgreeButton { get; private set; } = null!;
    public Button DeclineButton { get; private set; } = null!;

    public static ConsentDialog? Find(Engine engine) => engine.FindObjectsOfType<ConsentDialog>().FirstOrDefault();

    internal static ConsentDialog Open(Engine engine, Action<bool> answered)
    {
        Find(engine)?.Close();
        var canvas = Ui.Canvas(engine, ObjectName, sortOrder: 9_000);
        engine.DontDestroyOnLoad(canvas);
        canvas.GetComponent<Canvas>()!.ShownOverHold = true;
        var dialog = canvas.AddComponent(new ConsentDialog { RunsWhileGameHeld = true, answered = answered });
        Ui.Panel(canvas, "Shade", new Color(0, 0, 0, 170));
        // Opaque: asked again from the settings, the panel behind would show through the text.
        var box = Ui.Panel(canvas, "Box", Ui.DialogColor, Ui.Centered(0, 0, 820, 400), cornerRadius: 20);
        Ui.Text(box, "Title", "Your privacy", 44, Color.White, Ui.Centered(0, -140, 760, 60), bold: true);
        Ui.Text(box, "Body", "We show ads to keep the game free. May our ad partners use data from this device to make them more relevant to you?",
            26, new Color(220, 228, 255), Ui.Centered(0, -40, 740, 120)).Wrap = true;
        Ui.Text(box, "Note", "You can change this at any time in the settings.", 22, new Color(170, 180, 210), Ui.Centered(0, 50, 740, 40));
        dialog.AgreeButton = Ui.Button(box, "Agree", "AGREE", () => dialog.Answer(true), Ui.Centered(170, 130, 300, 70), fontSize: 26);
        dialog.DeclineButton = Ui.Button(box, "Decline", "NO, THANKS", () => dialog.Answer(false), Ui.Centered(-170, 130, 300, 70), fontSize: 26);
        dialog.AgreeButton.RunsWhileGameHeld = dialog.DeclineButton.RunsWhileGameHeld = true;
        // The game waits for the answer: over a ride started straight from the command line, the clock and the
        // bike would run on behind the question.
        dialog.hold = engine.Hold.Begin();
        return dialog;
    }

    protected override void Update()
    {
        if (KeptOnBack is { } kept && Input.BackPressed) Answer(kept);
    }

    public void Answer(bool agreed)
    {
        if (done) return;
        Close();
        answered(agreed);
    }

    void Close()
    {
        done = true;
        hold?.Dispose();
        Engine.Destroy(GameObject);
    }

    protected override void OnDestroy() => hold?.Dispose();
}
