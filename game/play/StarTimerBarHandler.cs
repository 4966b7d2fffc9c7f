using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// The star bar: it drains as the level's time runs, and the stars still lit at the finish are the stars won.
/// The level time T comes from the level time tables of the mode (challenges keep their level's own limit),
/// the perfect time P from the level data.
/// </summary>
public sealed class StarTimerBarHandler : Behaviour
{
    public required PlayerProgress Progress { get; init; }
    public Image starTimerFiller = null!;
    public Icon star1Image = null!, star2Image = null!, star3Image = null!;
    public UIRect star2 = null!, star3 = null!;
    public float levelTime = 60, perfectTime = 30;
    public float starPos1, starPos2, starPos3, starlimit;
    public int gaindStar;
    public bool startTimerBar;

    // A lit star is gold in a black rim, an unlit one a dark slot in a pale rim: one of the two edges stands out
    // against any sky, and the gold stands out against the red of the draining bar.
    public static readonly Color Lit = new(255, 222, 40), LitRim = new(20, 12, 0);
    public static readonly Color Unlit = new(46, 48, 60, 235), UnlitRim = new(205, 208, 220, 235);
    public static readonly Color Fill = new(214, 62, 40);

    protected override void Awake() => starTimerFiller.FillAmount = 1;

    protected override void Start()
    {
        PlaceMarks();
        Invoke(StartBar, 1f);
    }

    /// <summary>The level time in the mode's table, once the tables have read their resources.</summary>
    float? TableTime()
    {
        var level = GamePlayDesign.In(Engine);
        if (ReadFileData.In(Engine) is not { } tables || level == null) return null;
        var (table, n) = Engine.Run.modeID switch
        {
            GameConstants.CareerModeID => (tables.levelTimer, level.selectedLevel),
            GameConstants.ImpossibleModeID => (tables.ImpossiblelevelTimer, level.selectedImpossibleLevel),
            GameConstants.NightModeID => (tables.NightlevelTimer, level.selectedNightLevel),
            _ => ([], 0),
        };
        return n >= 1 && n <= table.Length && table[n - 1] > 0 ? table[n - 1] : null;
    }

    void PlaceMarks()
    {
        var level = GamePlayDesign.In(Engine)?.Level?.Data;
        if (level != null)
        {
            levelTime = level.TimeLimit;
            perfectTime = level.PerfectTime;
        }
        if (TableTime() is { } t) levelTime = t;
        perfectTime = Math.Min(perfectTime, levelTime);
        starlimit = 1 - (levelTime - perfectTime) / levelTime;
        starPos1 = 0;
        var mode = Engine.Run.modeID;
        if (mode is GameConstants.ImpossibleModeID or GameConstants.NightModeID)
        {
            starPos2 = starlimit / 3;
            starPos3 = starlimit * 0.5f;
        }
        else
        {
            starPos2 = starlimit * 0.5f;
            starPos3 = starlimit;
        }
        star2.AnchorMin = star2.AnchorMax = star2.AnchorMin with { X = starPos2 };
        star3.AnchorMin = star3.AnchorMax = star3.AnchorMin with { X = starPos3 };
    }

    public void StartBar()
    {
        PlaceMarks(); // every table has read its resource by now
        startTimerBar = true;
    }

    protected override void Update()
    {
        if (!startTimerBar) return;
        var mode = Engine.Run.modeID;
        if (!Engine.Run.isLevelComplete && mode is GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID)
        {
            var target = Math.Clamp((levelTime - Engine.Run.timeS) / levelTime, 0f, 1f);
            var fill = starTimerFiller.FillAmount;
            starTimerFiller.FillAmount = fill + (target - fill) * Math.Clamp(Time.DeltaTime, 0f, 1f);
        }
        var f = starTimerFiller.FillAmount;
        Light(star1Image, f > starPos1);
        Light(star2Image, f > starPos2);
        Light(star3Image, f > starPos3);
    }

    static void Light(Icon star, bool lit)
    {
        star.Color = lit ? Lit : Unlit;
        star.Rim = lit ? LitRim : UnlitRim;
    }

    /// <summary>Stars won by this run; stored for the level in modes that keep stars (a replay overwrites them).</summary>
    public int CheckStarGained()
    {
        var f = starTimerFiller.FillAmount;
        gaindStar = f >= starPos3 ? 3 : f >= starPos2 ? 2 : f > starPos1 ? 1 : 0;
        var level = GamePlayDesign.In(Engine)?.CurrentLevelNumber() ?? 1;
        Progress.SetStars(Engine.Run.modeID, level, gaindStar);
        return gaindStar;
    }

    public static StarTimerBarHandler Build(GameObject parent, PlayerProgress progress)
    {
        var bar = Ui.Panel(parent, "StarBar", new Color(0, 0, 0, 120), Ui.At(0f, 0f, 100, 92, 260, 18), cornerRadius: 9);
        var fill = Ui.Element(bar, "Fill", r => r.Stretch(3)).AddComponent(new Image { Color = Fill, FillMethod = FillMethod.Horizontal, CornerRadius = 6 });
        Icon Star(string name, float at, out UIRect rect)
        {
            var go = Ui.Element(bar, name, r => { r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(at, 0.5f); r.SizeDelta = new System.Numerics.Vector2(36, 36); });
            rect = go.GetComponent<UIRect>()!;
            return go.AddComponent(new Icon { Shape = IconShape.Star, Color = Unlit, Rim = UnlitRim });
        }
        var s1 = Star("Star1", 0.02f, out _);
        var s2 = Star("Star2", 0.5f, out var r2);
        var s3 = Star("Star3", 1f, out var r3);
        return bar.AddComponent(new StarTimerBarHandler { Progress = progress, starTimerFiller = fill, star1Image = s1, star2Image = s2, star3Image = s3, star2 = r2, star3 = r3 });
    }
}
