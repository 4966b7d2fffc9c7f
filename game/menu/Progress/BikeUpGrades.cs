/*
 * Runs the upgrade screen of the bike on show, where an upgrade goes through two steps. A Play…
 * method checks coins and ownership, moves the camera, shows the gain and swaps the preview button
 * for the buy button; an UpgradeBike_… method then checks again and sends the purchase through
 * Spend to Buy, which charges, stores and redraws. Nothing is stored during a preview, so
 * OnDisable can put camera, buttons and tyres back from the stored state. OnEnable picks the bike,
 * and the other methods work on that index until the screen is enabled again.
 */
using System.Collections;
using System.Numerics;
using Skyramp.Game.Menu.Sound;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;
using Kind = Skyramp.Game.State.UpgradeKind;
using View = Skyramp.Game.Menu.CameraAnimationHandler.View;

namespace Skyramp.Game.Menu.Progress;

/// <summary>
/// The garage's upgrade screen for the bike on show: engine, brakes and tyres, each bought once for coins,
/// each with a preview first (the stat gain on the bars, a close-up of the part, the tyre show).
/// </summary>
public sealed class BikeUpGrades : Behaviour
{
    public required Wallet Wallet { get; init; }
    public required PlayerProgress Progress { get; init; }

    public int engineUpgradeCost = 1500, breakUpgradeCost = 900, tyreUpgradeCost = 600;
    /// <summary>
    /// Added straight to the bar fractions, in the order acceleration, top speed, handling, grip:
    /// an engine upgrade lifts a top speed of 0.5 to 0.7.
    /// </summary>
    public static readonly BikeStats EngineGain = new(0.15f, 0.2f, 0.1f, 0.1f);
    public const float BrakeGripGain = 0.1f;

    public MainMenu? mainMenu;
    public GarageShowroom? showroom;
    public Image? accerlationImage, topSpeedImage, handlingImage, gripImage;
    /// <summary>The lighter bar behind each stat, showing what a previewed upgrade would bring.</summary>
    public Image? accerlationPreview, topSpeedPreview, handlingPreview, gripPreview;
    public Label? engineCoins, brakeCoins, tireCoins;
    public Button? engineAnimationButton, breakAnimaitonButton, tireAnimationButton;
    public Button? engineBuyButton, brakeBuyButton, tireBuyButton;
    /// <summary>
    /// The buttons locked while the tyre show runs; one that is not listed here stays usable during
    /// it.
    /// </summary>
    public Button[] allButtons = [];
    /// <summary>A preview has moved the garage camera to a close-up.</summary>
    public bool CameraMoved { get; private set; }
    /// <summary>
    /// Refreshed only in OnEnable. Code that may run later, such as a purchase callback, must carry
    /// its own copy.
    /// </summary>
    int bikeIndex;

    /// <summary>The tyre show is under way: the tyres are away from the bike.</summary>
    public bool TyreShowRunning => tyreShow is { IsRunning: true };
    Routine? tyreShow;
    (Transform Tyre, Vector3 Home)[] tyresOut = [];

    public static BikeUpGrades? In(Engine engine) => engine.Single<BikeUpGrades>();

    GameSoundsHandler? Sounds => GameSoundsHandler.In(Engine);

    protected override void OnDestroy()
    {
        // Clears the engine's slot only if it still holds this instance, so a newer screen that
        // has taken the slot keeps it.
        if (Engine.Get<BikeUpGrades>() == this) Engine.Set<BikeUpGrades>(null);
    }

    // ---- Stored state ----

    bool Bought(Kind kind, int bike) => Progress.HasUpgrade(kind, bike);

    /// <summary>A bike's stat bars: what its upgrades stored, else the garage's own values.</summary>
    public static BikeStats StoredStats(PlayerProgress progress, GarageOffer offer, int bike)
    {
        // The clamp keeps the array lookup in range. The garage's values are passed along as the
        // fallback for a bike with no stored stats.
        var s = offer.bikeStats[GameConstants.ClampBike(bike)];
        var b = progress.Stats(bike, new StatBars(s.accerlation, s.topSpeed, s.handling, s.grip));
        return new BikeStats(b.Acceleration, b.TopSpeed, b.Handling, b.Grip);
    }

    public int Cost(Kind kind) => kind switch { Kind.Engine => engineUpgradeCost, Kind.Brakes => breakUpgradeCost, _ => tyreUpgradeCost };

    GarageOffer Offer => mainMenu?.offer ?? GarageOffer.Shipped;
    BikeStats Stats => StoredStats(Progress, Offer, bikeIndex);

    // ---- Showing ----

    protected override void OnEnable()
    {
        bikeIndex = GameConstants.ClampBike(Engine.Run.bikeIndex);
        DrawBars();
        CheckIfUpgradedOrNot();
        // A preview left half done last time may have the buy buttons in front, so both steps are
        // reset here; a zero preview then empties the lighter bars.
        foreach (var (show, buy) in Pairs) { show?.GameObject.SetActive(true); buy?.GameObject.SetActive(false); }
        SetPreview(new BikeStats(0, 0, 0, 0));
    }

    /// <summary>
    /// EndTyreShow comes first so that the running show cannot swap the tyre look or move the
    /// camera after this cleanup. The buttons are unlocked here because a show stopped midway never
    /// reaches its own unlock.
    /// </summary>
    protected override void OnDisable()
    {
        // Whatever the preview moved goes back, however early the screen is left.
        EndTyreShow();
        MoveCamera(View.Normal);
        foreach (var (_, buy) in Pairs) buy?.GameObject.SetActive(false);
        SetInteractable(true);
        // The show puts on the upgraded look before anything is paid, so the look is set again
        // from what is stored.
        ShowTyres(bikeIndex, Bought(Kind.Tyres, bikeIndex));
    }

    /// <summary>
    /// The order must follow the numeric values of UpgradeKind, as Buy picks a pair with (int)kind;
    /// a reordering here would swap the wrong buttons.
    /// </summary>
    IEnumerable<(Button? Show, Button? Buy)> Pairs => [(engineAnimationButton, engineBuyButton), (breakAnimaitonButton, brakeBuyButton), (tireAnimationButton, tireBuyButton)];

    void DrawBars()
    {
        var s = Stats;
        if (accerlationImage != null) accerlationImage.FillAmount = s.accerlation;
        if (topSpeedImage != null) topSpeedImage.FillAmount = s.topSpeed;
        if (handlingImage != null) handlingImage.FillAmount = s.handling;
        if (gripImage != null) gripImage.FillAmount = s.grip;
    }

    void SetPreview(BikeStats s)
    {
        if (accerlationPreview != null) accerlationPreview.FillAmount = s.accerlation;
        if (topSpeedPreview != null) topSpeedPreview.FillAmount = s.topSpeed;
        if (handlingPreview != null) handlingPreview.FillAmount = s.handling;
        if (gripPreview != null) gripPreview.FillAmount = s.grip;
    }

    public void CheckIfUpgradedOrNot()
    {
        void Put(Label? l, Kind k) { if (l != null) l.Content = Bought(k, bikeIndex) ? "UPDATED" : MenuFormats.Coins(Cost(k)); }
        Put(engineCoins, Kind.Engine);
        Put(brakeCoins, Kind.Brakes);
        Put(tireCoins, Kind.Tyres);
    }

    void Message(string text) => mainMenu?.ShowMessage(text, 5f);

    void SetInteractable(bool on)
    {
        foreach (var b in allButtons) b.Interactable = on;
    }

    static void Swap(Button? hide, Button? show, Engine engine)
    {
        hide?.GameObject.SetActive(false);
        show?.GameObject.SetActive(true);
        if (show != null) engine.UI.Focus(show); // the keyboard follows the step it is offered
    }

    // ---- Engine ----

    public void PlayEngineUpgradeAnimation() => PlayEngineUpgradeAnimation(engineAnimationButton);

    public void PlayEngineUpgradeAnimation(Button? button)
    {
        Sounds?.ClickFXSound();
        if (!Wallet.CanAfford(engineUpgradeCost)) { Message("You dont have enough coins."); return; }
        if (Bought(Kind.Engine, bikeIndex)) { Message("Your Bike is already Updated!!"); return; }
        Sounds?.buildingMotorsound();
        MoveCamera(View.Exhaust);
        var s = Stats;
        // The preview holds the full future value, not the gain alone, because it is drawn as a
        // bar of its own behind the current one: a stored 0.5 acceleration previews as 0.65.
        SetPreview(new BikeStats(s.accerlation + EngineGain.accerlation, s.topSpeed + EngineGain.topSpeed, s.handling + EngineGain.handling, s.grip + EngineGain.grip));
        Swap(button, engineBuyButton, Engine);
    }

    public void UpgradeBike_Engine()
    {
        Sounds?.ClickFXSound();
        if (Bought(Kind.Engine, bikeIndex)) { Message("Your Bike is already Updated!!"); return; }
        if (!Wallet.CanAfford(engineUpgradeCost)) { Message("You dont have enough coins."); return; }
        // The purchase may be carried out after bikeIndex has changed. A lambda reading the field
        // would then buy for the new bike, so the index is fixed now.
        var bike = bikeIndex;
        Spend(engineUpgradeCost, "ENGINE UPGRADE", () => Buy(Kind.Engine, bike));
    }

    // ---- Brakes ----

    public void PlayBrakeUpgradeAnimation() => PlayBrakeUpgradeAnimation(breakAnimaitonButton);

    public void PlayBrakeUpgradeAnimation(Button? button)
    {
        if (!Wallet.CanAfford(breakUpgradeCost)) { Message("YOU DONT HAVE ENOUGH COINS."); return; }
        if (Bought(Kind.Brakes, bikeIndex)) { Message("BREAKE IS ALREADY UPDATED!!"); return; }
        MoveCamera(View.Tire);
        var s = Stats;
        // Brakes change only grip, so a stored 0.6 previews as 0.7; the other three preview bars
        // stay at zero.
        SetPreview(new BikeStats(0, 0, 0, s.grip + BrakeGripGain));
        Swap(button, brakeBuyButton, Engine);
    }

    public void UpgradeBike_Brake()
    {
        Sounds?.ClickFXSound();
        if (Bought(Kind.Brakes, bikeIndex)) { Message("BREAKE IS ALREADY UPDATED!!"); return; }
        if (!Wallet.CanAfford(breakUpgradeCost)) { Message("YOU DONT HAVE ENOUGH COINS."); return; }
        var bike = bikeIndex;
        Spend(breakUpgradeCost, "BRAKE UPGRADE", () => Buy(Kind.Brakes, bike));
    }

    // ---- Tyres ----

    public void PlayTireUpgradeAnimation() => PlayTireUpgradeAnimation(tireAnimationButton);

    public void PlayTireUpgradeAnimation(Button? button)
    {
        if (!Wallet.CanAfford(tyreUpgradeCost)) { Message("YOU DONT HAVE ENOUGH COINS."); return; }
        if (Bought(Kind.Tyres, bikeIndex)) { Message("ALREADY UPDATED!!"); return; }
        Swap(button, tireBuyButton, Engine);
        MoveCamera(View.Tire);
        // A show already under way must be ended before the next one starts, or the new one would
        // record displaced tyres as their home positions.
        EndTyreShow();
        tyreShow = StartCoroutine(TyreShow());
    }

    public void UpgradeBike_Tyre()
    {
        Sounds?.ClickFXSound();
        if (Bought(Kind.Tyres, bikeIndex)) { Message("TIRES ARE ALREADY UPDATED!!"); return; }
        if (!Wallet.CanAfford(tyreUpgradeCost)) { Message("YOU DONT HAVE ENOUGH COINS."); return; }
        var bike = bikeIndex;
        Spend(tyreUpgradeCost, "TYRE UPGRADE", () => Buy(Kind.Tyres, bike));
    }

    /// <summary>
    /// Null when there is no showroom, the showroom has no rider at this index, or the bike has no
    /// child of that name. TyreShow then ends before it moves or locks anything.
    /// </summary>
    Transform? Tyre(string name) => showroom is { } s && bikeIndex < s.riders.Length ? s.riders[bikeIndex].GameObject.FindChild(name)?.Transform : null;

    /// <summary>The tyres roll out to both sides, come back with the upgraded look, and the explosion marks the change.</summary>
    IEnumerator TyreShow()
    {
        var rear = Tyre("rear wheel");
        var front = Tyre("front wheel");
        if (rear == null || front == null) yield break;
        var (rearHome, frontHome) = (rear.LocalPosition, front.LocalPosition);
        // Recorded before the first move, so EndTyreShow can put the tyres back from any point of
        // the show.
        tyresOut = [(rear, rearHome), (front, frontHome)];
        SetInteractable(false);
        // t runs from 0 (at home) to 1 (2.6 units out), with the wheels going opposite ways along
        // local z; at 0.5 each is 1.3 units away. The same function serves the way back with t
        // falling to 0.
        void Place(float t)
        {
            rear.LocalPosition = rearHome + new Vector3(0, 0, -2.6f * t);
            front.LocalPosition = frontHome + new Vector3(0, 0, 2.6f * t);
        }
        yield return Tween.To(this, "tyres", 0, 1, 1f, Place);
        yield return new WaitForSeconds(0.5f);
        Sounds?.PlayexplosionSound();
        ShowTyres(bikeIndex, upgraded: true);
        yield return Tween.To(this, "tyres", 1, 0, 1f, Place);
        // The tyres are home again, so a later EndTyreShow has nothing to restore.
        tyresOut = [];
        SetInteractable(true);
        CheckIfUpgradedOrNot();
        MoveCamera(View.Normal);
    }

    /// <summary>
    /// Can be called with no show running: the list is then empty and no tyre moves. The coroutine
    /// and its tween are both stopped before the positions are written, since a live tween would
    /// move the tyres off again. The buttons are left as they are; OnDisable unlocks them.
    /// </summary>
    void EndTyreShow()
    {
        StopCoroutine(tyreShow);
        tyreShow = null;
        Tween.Kill(this, "tyres");
        foreach (var (tyre, home) in tyresOut) tyre.LocalPosition = home;
        tyresOut = [];
    }

    /// <summary>The plain or upgraded tyre look on the showroom bike.</summary>
    void ShowTyres(int bike, bool upgraded)
    {
        foreach (var name in new[] { "rear wheel", "front wheel" })
            if (showroom is { } s && bike < s.riders.Length && s.riders[bike].GameObject.FindChild(name) is { } wheel)
                UpgradedTyres.Apply(wheel, bike, upgraded);
    }

    // ---- Buying ----

    void Spend(int cost, string what, Action buy)
    {
        // With a menu, the purchase is handed to SpendCoins as a callback and the charge itself
        // still happens in Buy. Without one, Buy runs at once.
        if (mainMenu != null) mainMenu.SpendCoins(cost, what, buy);
        else buy();
    }

    /// <summary>Charges and grants in one store write; checked again, as a confirm may answer after things changed.</summary>
    public void Buy(Kind kind, int bike)
    {
        if (Bought(kind, bike)) return;
        var s = StoredStats(Progress, Offer, bike);
        // The engine raises all four stats and the brakes only grip. Tyres store the stats
        // unchanged, since their upgrade shows in the look of the wheels.
        var raised = kind == Kind.Engine
            ? new StatBars(s.accerlation + EngineGain.accerlation, s.topSpeed + EngineGain.topSpeed, s.handling + EngineGain.handling, s.grip + EngineGain.grip)
            : new StatBars(s.accerlation, s.topSpeed, s.handling, kind == Kind.Brakes ? s.grip + BrakeGripGain : s.grip);
        using (var b = Engine.Prefs.Batch())
        {
            // A refused charge returns before the grant and before Commit, so no upgrade is given
            // without payment.
            if (!Wallet.TrySpend(Cost(kind), $"upgrade {kind.ToString().ToLowerInvariant()} bike {bike}")) return;
            Progress.Upgrade(kind, bike, raised);
            b.Commit();
        }
        mainMenu?.RefreshCoins();
        DailyTaskManager.Of(Engine).ItemUpgrades(1);
        Sounds?.ShopBtnsound();
        mainMenu?.ShowConfettiParticles();
        // The purchase already stands. If the screen was closed or shows another bike by now, only
        // the redraw is skipped, and the next OnEnable draws from the store.
        if (bike != bikeIndex || !IsActiveAndEnabled) return;
        var (show, buy) = Pairs.ElementAt((int)kind);
        Swap(buy, show, Engine);
        // Tyres are left out because their show makes its own move back to the normal view when it
        // ends.
        if (kind != Kind.Tyres) MoveCamera(View.Normal);
        SetPreview(new BikeStats(0, 0, 0, 0));
        DrawBars();
        CheckIfUpgradedOrNot();
    }

    // ---- Camera ----

    /// <summary>The garage camera's close-up of the part a preview is about, or back to the whole bike.</summary>
    void MoveCamera(View view)
    {
        CameraMoved = view != View.Normal;
        // Skips the move when there is no camera handler, or when the camera already rests at this
        // view. While it is still moving, the request goes through even for the same view.
        if (CameraAnimationHandler.In(Engine) is not { } views || views.Current == view && !views.Moving) return;
        views.MoveTo(view);
    }
}
