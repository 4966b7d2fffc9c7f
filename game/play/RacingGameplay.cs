using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>What a finish pays by place; the parts always add up to the total.</summary>
public readonly record struct RaceReward(int Place, int LevelCoins, int PlaceCoins, int TimeCoins)
{
    public int Total => LevelCoins + PlaceCoins + TimeCoins;

    public const int LevelBonus = 50, TimeBonus = 50;

    /// <summary>350 for first, 250 second, 150 third and 100 further back.</summary>
    public static RaceReward For(int place) => new(place, LevelBonus, place switch { 1 => 250, 2 => 150, 3 => 50, _ => 0 }, TimeBonus);
}

/// <summary>
/// A race in the gameplay scene: the computer riders held until GO, the live place on the HUD, the wrong-way
/// warning, and at the player's finish the reward by place, the unlock of the next race, the podium and the
/// result panel with home, restart and next.
/// </summary>
public sealed class RacingGameplay : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public static RacingGameplay? In(Engine engine) => engine.Single<RacingGameplay>();

    /// <summary>Seconds of riding away from the finish before the warning shows.</summary>
    public const float WrongWaySeconds = 1.5f;

    public GamePlayDesign level = null!;
    public LevelInfo track = null!;
    public Motorcycle_Controller player = null!;
    public int race = 1;
    public readonly List<AiRider> riders = [];
    public Label placeText = null!;
    public GameObject wrongWay = null!;
    public RaceResultPanel result = null!;
    public MiniCamfollow? miniMap;
    public RaceSpeedEffects? speedEffects;

    /// <summary>Who crossed the line, in order; the player is "YOU".</summary>
    public readonly List<string> finishOrder = [];
    public bool PlayerHasFinished { get; private set; }
    public bool RidersReleased { get; private set; }
    public RaceReward? Reward { get; private set; }
    public float RaceTime { get; private set; }
    public GameObject? Podium { get; private set; }
    float backwardFor;

    public const string PlayerName = "YOU";

    protected override void Awake()
    {
        Engine.Set(this);
        // A new race, whatever the last one left behind: the place counts from the front and nothing is finished.
        Engine.Run.aiBikes = 1;
        Engine.Run.isLevelComplete = false;
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<RacingGameplay>() == this) Engine.Set<RacingGameplay>(null);
    }

    /// <summary>The player's place: one plus every rider across the line or ahead on the track.</summary>
    public static int LivePlace(float playerX, IEnumerable<(float X, bool Finished)> riders) =>
        1 + riders.Count(r => r.Finished || r.X > playerX);

    public int Place => PlayerHasFinished ? Engine.Run.aiBikes : LivePlace(player.body.Position.X, riders.Select(r => (r.X, r.Finished)));

    protected override void FixedUpdate()
    {
        if (!RidersReleased && level.threeTwoOneCalled && Engine.Run.isControllable && !level.isPlayingCutScene)
        {
            RidersReleased = true;
            foreach (var r in riders) r.Release();
        }
        foreach (var r in riders)
        {
            if (r.Finished || r.X < track.FinishX) continue;
            r.Finished = true;
            finishOrder.Add(r.RiderName);
            if (!PlayerHasFinished) Engine.Run.aiBikes++;
        }
        CheckWrongWay();
    }

    void CheckWrongWay()
    {
        if (PlayerHasFinished || !RidersReleased || Engine.Run.crash || level.RunEnded)
        {
            backwardFor = 0;
            wrongWay.SetActive(false);
            return;
        }
        var towardFinish = MathF.Sign(track.FinishX - player.body.Position.X);
        backwardFor = player.body.Velocity.X * towardFinish < -1f ? backwardFor + Time.DeltaTime : 0;
        wrongWay.SetActive(backwardFor >= WrongWaySeconds);
    }

    protected override void Update()
    {
        if (!PlayerHasFinished) placeText.Content = PlaceLine(Place, riders.Count + 1);
    }

    public static string Ordinal(int n) => n switch { 1 => "1st", 2 => "2nd", 3 => "3rd", _ => n.ToString(CultureInfo.InvariantCulture) + "th" };

    public static string PlaceLine(int place, int of) => $"POS {place}/{of}";

    /// <summary>The player crossed the line: the place is fixed, paid and stored with the unlock, then the podium.</summary>
    public void PlayerFinished()
    {
        var p = Engine.Prefs;
        if (PlayerHasFinished || p.GetString(GameConstants.gameState) != GameConstants.gamePlay) return;
        PlayerHasFinished = true;
        finishOrder.Add(PlayerName);
        var place = Engine.Run.aiBikes;
        var reward = RaceReward.For(place);
        Reward = reward;
        RaceTime = level.GameStartTimer;
        using (var outcome = p.Batch())
        {
            p.SetString(GameConstants.gameState, GameConstants.gameComplete);
            level.Wallet.Earn(reward.Total, $"race {race} reward");
            level.Progress.AddRide(0, 0, RaceTime);
            level.Progress.Completed(GameConstants.RaceModeID, race);
            p.SetInt(GameConstants.TotalRewardInLevelKey, reward.Total);
            outcome.Commit();
        }
        Engine.Run.isLevelComplete = true;
        Engine.Run.finish = true;
        Engine.Run.isControllable = false;
        level.EndRace();
        wrongWay.SetActive(false);
        placeText.Content = PlaceLine(place, riders.Count + 1);
        Ads?.hideBigBanner();
        GameSounds.Play(Engine, GameSounds.Finish);
        result.SetFigures(race, reward, RaceTime);
        StartCoroutine(Ending(place));
        Invoke(BigBanner, 8f);
    }

    public void BigBanner() =>
        Ads?.showBigBanner(Ravenquill.Placeholders.LevelComplete, "LevelComplete", AdmobAdPosition.BottomRight, MaxAdViewPosition.BottomRight);

    IEnumerator Ending(int place)
    {
        yield return new WaitForSeconds(2f);
        Podium = BuildPodium(place);
        if (level.FollowCamera is { } cam)
        {
            cam.lvlEnd = false;
            cam.target = Podium.Transform;
            cam.SnapToTarget();
        }
        if (place <= 2) GameSounds.Play(Engine, GameSounds.Coin);
        PlaySound.In(Engine)?.PlayCrowdSound();
        yield return new WaitForSeconds(5f);
        // The result is a new screen: its main action takes the focus, whatever the ride's keys had moved it to.
        Engine.UI.Focus(null);
        result.GameObject.SetActive(true);
        Ads?.logLevelProgression(FirebaseManager.LevelStatus.LevelComplete, FirebaseManager.LevelType.Mode1, race, FirebaseManager.LevelFailReason.NotApplicable);
    }

    /// <summary>Three steps past the finish with the first three on them; a player further back stands beside.</summary>
    GameObject BuildPodium(int place)
    {
        var x = track.FinishX + 16;
        var groundY = Engine.Physics.Raycast(new Vector3(x, 200, 0), -Vector3.UnitY, out var hit, 400f, ~(1 << RideLayers.Motorcycle | 1 << RideLayers.Ragdoll)) ? hit.Point.Y : player.body.Position.Y;
        var root = Engine.CreateObject("Podium", track.Root);
        root.Transform.Position = new Vector3(x, groundY, 0);
        float[] heights = [1.2f, 0.8f, 0.5f];
        float[] offsets = [0, -2.4f, 2.4f];
        Color[] colors = [new(232, 190, 40), new(200, 204, 214), new(196, 120, 60)];
        for (int i = 0; i < 3; i++)
            LevelBuilder.Box(root, "Step" + (i + 1), "others", new Vector3(x + offsets[i], groundY + heights[i] / 2, -2.5f), new Vector3(2.3f, heights[i], 2f), colors[i], solid: false);
        // Riders still out on the track take the steps left, in the order they are running.
        var standings = finishOrder.Concat(riders.Where(r => !r.Finished).OrderByDescending(r => r.X).Select(r => r.RiderName)).ToList();
        for (int i = 0; i < Math.Min(standings.Count, 3); i++)
        {
            var name = standings[i];
            var look = name == PlayerName ? GameConstants.ClampBike(Engine.Run.CurrentBike) : riders.First(r => r.RiderName == name).look;
            var figure = AiRider.Figure(Engine, "Place" + (i + 1), root, look).Root;
            figure.Transform.Position = new Vector3(x + offsets[i], groundY + heights[i], -2.5f);
        }
        if (place > 3)
        {
            var you = AiRider.Figure(Engine, "PlaceYou", root, GameConstants.ClampBike(Engine.Run.CurrentBike)).Root;
            you.Transform.Position = new Vector3(x + 5.2f, groundY, -2.5f);
        }
        // Riders still on the track are no longer part of the picture.
        foreach (var r in riders) r.GameObject.SetActive(false);
        return root;
    }

    /// <summary>On to the next race in this scene; after the last, back to the menu.</summary>
    public void NextRace()
    {
        Ads?.hideBigBanner();
        Time.TimeScale = 1;
        level.LoadingPanel?.SetActive(true);
        if (race < GameConstants.maxRacingLevel)
        {
            LevelChoice.Store(Engine, GameConstants.RaceModeID, race + 1);
            Engine.Run.ThreeTwoOneCheck = true;
            Scenes.ReloadActiveScene();
        }
        else Scenes.LoadScene(SceneNames.MainMenu);
    }

    public static void Attach(GamePlayDesign controller, LevelInfo level, Motorcycle_Controller bike, GameObject canvas, int race)
    {
        var e = canvas.Engine;
        controller._starTimerBarHandler?.GameObject.SetActive(false);
        var hud = controller.Hud!.GameObject;
        var place = Ui.Text(hud, "RacePlace", "POS 1/4", 40, new Color(255, 230, 120), Ui.At(1f, 0f, -24, 80, 300, 50), TextAlign.Right, bold: true);
        place.Shadow = new Color(0, 0, 0, 160);
        var wrong = Ui.Panel(canvas, "WrongWayPanel", new Color(200, 40, 40, 220), Ui.Centered(0, -140, 520, 90), cornerRadius: 22);
        Ui.Text(wrong, "Text", "WRONG WAY!", 44, Color.White, bold: true);
        wrong.SetActive(false);
        var go = e.CreateObject("RacingGameplay");
        var racing = go.AddComponent(new RacingGameplay { level = controller, Ads = controller.Ads, track = level, player = bike, race = race, placeText = place, wrongWay = wrong });
        var data = level.Data.Riders ?? [];
        var looks = LooksBeside(bike.bikeId, [.. data.Select(r => r.Look)]);
        for (int i = 0; i < data.Count; i++)
            racing.riders.Add(BuildRider(e, level, data[i] with { Look = looks[i] }, i));
        racing.result = RaceResultPanel.Build(canvas, controller, racing);
        racing.miniMap = MiniCamfollow.Attach(e, hud, canvas.GetComponent<Canvas>()!, bike.body.Transform, racing.riders);
        racing.speedEffects = RaceSpeedEffects.Attach(racing, controller, bike, canvas);
        go.AddComponent(new RacePause { level = controller, Ads = controller.Ads });
    }

    /// <summary>
    /// The computer riders' looks as the race file wants them, except that none rides the player's own: a rider
    /// that would is given the first look nobody in the race has.
    /// </summary>
    public static int[] LooksBeside(int playerLook, IReadOnlyList<int> wanted)
    {
        var looks = wanted.Select(l => Math.Clamp(l, 0, BikeVisuals.Looks.Count - 1)).ToArray();
        for (int i = 0; i < looks.Length; i++)
        {
            if (looks[i] != playerLook) continue;
            var free = Enumerable.Range(0, BikeVisuals.Looks.Count).Where(l => l != playerLook && !looks.Contains(l)).DefaultIfEmpty(-1).First();
            if (free >= 0) looks[i] = free;
        }
        return looks;
    }

    static AiRider BuildRider(Engine e, LevelInfo level, LevelData.Rider data, int index)
    {
        var (root, front, rear) = AiRider.Figure(e, "AiBike " + data.Name, level.Root, data.Look);
        root.Tag = "AiBike";
        var startX = level.StartPoint.X - 1.6f * (index + 1);
        return root.AddComponent(new AiRider
        {
            RiderName = data.Name,
            look = data.Look,
            pace = data.Pace,
            lane = data.Lane,
            startX = startX,
            finishX = level.FinishX,
            topY = level.StartPoint.Y + 120,
            wheelRadius = BikeCatalog.Get(data.Look).WheelRadius,
            frontWheel = front,
            rearWheel = rear,
        });
    }
}

/// <summary>The race result: place, time and the coins by part, with home, restart and next.</summary>
public sealed class RaceResultPanel : Behaviour
{
    public Label title = null!, place = null!, time = null!, levelCoins = null!, placeCoins = null!, timeCoins = null!, total = null!;
    public Button next = null!;

    public void SetFigures(int race, RaceReward reward, float seconds)
    {
        title.Content = $"RACE {race} COMPLETE";
        place.Content = RacingGameplay.Ordinal(reward.Place);
        var whole = (int)MathF.Round(seconds);
        time.Content = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
        levelCoins.Content = reward.LevelCoins.ToString(CultureInfo.InvariantCulture);
        placeCoins.Content = reward.PlaceCoins.ToString(CultureInfo.InvariantCulture);
        timeCoins.Content = reward.TimeCoins.ToString(CultureInfo.InvariantCulture);
        total.Content = reward.Total.ToString(CultureInfo.InvariantCulture);
        // The panel is still hidden here, so the label is found by name rather than among active children.
        if (next.GameObject.FindChild("Label")?.GetComponent<Label>() is { } label) label.Content = race < GameConstants.maxRacingLevel ? "NEXT RACE" : "MENU";
    }

    public static RaceResultPanel Build(GameObject canvas, GamePlayDesign level, RacingGameplay racing)
    {
        var gold = new Color(255, 196, 48);
        var shade = Ui.Panel(canvas, "RaceCompletePanel", new Color(0, 0, 0, 150));
        var box = Ui.Panel(shade, "Box", Ui.PanelColor, Ui.Centered(0, 0, 820, 600), cornerRadius: 28);
        var panel = shade.AddComponent<RaceResultPanel>();
        panel.title = Ui.Text(box, "Title", "RACE COMPLETE", 48, gold, Ui.At(0.5f, 0f, 0, 20, 760, 60), bold: true);
        Label Row(string caption, int i)
        {
            var id = caption.Replace(" ", "", StringComparison.Ordinal);
            Ui.Text(box, id + "Caption", caption, 28, Color.White, Ui.At(0f, 0f, 80, 100 + i * 58, 380, 48), TextAlign.Left, bold: true);
            return Ui.Text(box, id + "Value", "", 32, gold, Ui.At(1f, 0f, -80, 100 + i * 58, 260, 48), TextAlign.Right, bold: true);
        }
        panel.place = Row("PLACE", 0);
        panel.time = Row("TIME", 1);
        panel.levelCoins = Row("RACE COINS", 2);
        panel.placeCoins = Row("PLACE COINS", 3);
        panel.timeCoins = Row("TIME COINS", 4);
        panel.total = Row("TOTAL", 5);
        // Between the bottom corners, where the 300 x 250 banner shows over the result.
        Ui.Button(box, "HomeButton", "HOME", () => level.GameButtonDesign("home"), Ui.At(0.5f, 1f, -230, -30, 210, 70), fontSize: 25);
        Ui.Button(box, "RestartButton", "RESTART", () => level.GameButtonDesign("restart"), Ui.At(0.5f, 1f, 0, -30, 210, 70), fontSize: 25);
        panel.next = Ui.Button(box, "NextButton", "NEXT RACE", racing.NextRace, Ui.At(0.5f, 1f, 230, -30, 210, 70), fontSize: 25);
        panel.next.FocusFirst = true;
        shade.SetActive(false);
        return panel;
    }
}
