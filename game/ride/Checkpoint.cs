using System.Numerics;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Ride;

/// <summary>A generic checkpoint post: remembers the last one reached and the score at that moment.</summary>
public sealed class Checkpoint : Behaviour
{
    public static Transform? lastPoint;
    public static int scoreAtLastPoint;
    public static Func<Engine, Vector3, Motorcycle_Controller>? moto;

    public string tagToCheck = "Player";
    public Color activatedColor = new(0, 255, 0);
    public MeshRenderer? objectToChangeColor;
    public Func<Engine, Vector3, Motorcycle_Controller>? bikeTemplate;

    public static void ResetStatics()
    {
        lastPoint = null;
        scoreAtLastPoint = 0;
        moto = null;
    }

    protected override void Start() => moto = bikeTemplate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (lastPoint == Transform || !other.CompareTag(tagToCheck)) return;
        lastPoint = Transform;
        if (objectToChangeColor != null) objectToChangeColor.Color = activatedColor;
        GameSounds.Play(Engine, GameSounds.Checkpoint);
        scoreAtLastPoint = Motorcycle_Controller.score;
    }

    /// <summary>A new bike at the last point reached, with the score it had there.</summary>
    public static Motorcycle_Controller? Reset(Engine engine)
    {
        if (lastPoint == null || moto == null) return null;
        var bike = moto(engine, lastPoint.Position);
        Motorcycle_Controller.score = scoreAtLastPoint;
        return bike;
    }
}

/// <summary>The progress strip on the HUD: the bike's marker runs toward the finish flag.</summary>
public sealed class CheckPointMap : Behaviour
{
    public Transform? Player, FlagTransform;
    public UIRect? MPlayer, MFlagTransform;
    float startX;

    protected override void Start()
    {
        if (Engine.Prefs.GetString(GameConstants.selectedModeByUser, GameConstants.levelmode) == GameConstants.unlimitedmode)
        {
            Engine.Destroy(this);
            return;
        }
        Player ??= Engine.FindWithTag("BikeBody")?.Transform;
        FlagTransform ??= Engine.FindWithTag("Finish")?.Transform;
        startX = Player?.Position.X ?? 0;
        if (MFlagTransform != null) MFlagTransform.AnchorMin = MFlagTransform.AnchorMax = MFlagTransform.AnchorMin with { X = 1 };
    }

    /// <summary>How far along the level the bike is, 0 at the start and 1 at the flag.</summary>
    public float Progress
    {
        get
        {
            if (Player == null || FlagTransform == null) return 0;
            var span = FlagTransform.Position.X - startX;
            return span <= 0 ? 1 : Math.Clamp((Player.Position.X - startX) / span, 0f, 1f);
        }
    }

    protected override void Update()
    {
        if (Player == null || Player.GameObject.IsDestroyed) Player = Engine.FindWithTag("BikeBody")?.Transform;
        if (MPlayer != null) MPlayer.AnchorMin = MPlayer.AnchorMax = MPlayer.AnchorMin with { X = Progress };
    }
}
