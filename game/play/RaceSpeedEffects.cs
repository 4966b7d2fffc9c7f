using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// The race's sense of speed: after three seconds on the gas at more than 50 km/h speed lines show and the
/// camera draws back toward its farthest; off the gas the lines go and the camera comes back in.
/// </summary>
public sealed class RaceSpeedEffects : Behaviour
{
    public const float GasSeconds = 3, BlurSpeedKmh = 50, ReturnRate = 0.8f;

    public RacingGameplay race = null!;
    public Motorcycle_Controller bike = null!;
    public FollowCamera? camera;
    public GameObject Blur = null!;
    /// <summary>Camera distances: its own at rest, and the farthest it draws back while speeding.</summary>
    public float restCamDis, maxCamDis;
    /// <summary>How fast the camera draws back, units a second.</summary>
    public float speedCam = 0.5f;
    /// <summary>Speed lines and pull-back need a device with the memory for them; a desktop has it.</summary>
    public bool IsLargeDevice = true;
    float gasFor;

    public float CameraDistance => camera?.offset.Z ?? restCamDis;

    protected override void Start()
    {
        if (camera != null && restCamDis <= 0) restCamDis = camera.offset.Z;
        if (maxCamDis <= 0) maxCamDis = restCamDis + 3;
        Blur.SetActive(false);
    }

    protected override void Update()
    {
        var racing = IsLargeDevice && race.RidersReleased && !race.PlayerHasFinished && !Engine.Run.crash;
        var dt = Time.DeltaTime;
        if (racing && bike.accelerate)
        {
            gasFor += dt;
            if (gasFor < GasSeconds) return;
            Blur.SetActive(bike.body.Velocity.Length() * 3.6f > BlurSpeedKmh);
            SetDistance(Math.Min(maxCamDis, CameraDistance + speedCam * dt));
            return;
        }
        gasFor = 0;
        Blur.SetActive(false);
        SetDistance(CameraDistance > restCamDis ? Math.Max(restCamDis, CameraDistance - ReturnRate * dt) : restCamDis);
    }

    void SetDistance(float distance)
    {
        if (camera != null) camera.offset = camera.offset with { Z = distance };
    }

    public static RaceSpeedEffects Attach(RacingGameplay race, GamePlayDesign controller, Motorcycle_Controller bike, GameObject canvas)
    {
        var blur = Ui.Element(canvas, "Blur", r => r.Stretch(0));
        blur.Transform.SetSiblingIndex(0); // under the HUD and every panel
        blur.AddComponent(new SpeedLines { RaycastTarget = false });
        blur.SetActive(false);
        return race.GameObject.AddComponent(new RaceSpeedEffects { race = race, bike = bike, camera = controller.FollowCamera, Blur = blur });
    }
}

/// <summary>Streaks along the top and bottom of the screen that run past, as at speed.</summary>
public sealed class SpeedLines : Graphic
{
    const int Count = 22;
    float phase;

    protected override void Draw(IRenderer r, RectF s, float scale, float alpha)
    {
        phase = (phase + 0.045f) % 1f; // drawn once a frame: the streaks run right to left
        for (int i = 0; i < Count; i++)
        {
            // Fixed pseudo-random lanes, clear of the middle band where the bike rides.
            var lane = Hash(i);
            var top = i % 2 == 0;
            var y = top ? s.Y + s.Height * (0.02f + 0.2f * lane) : s.Bottom - s.Height * (0.02f + 0.2f * lane);
            var length = s.Width * (0.12f + 0.18f * Hash(i + 40));
            var x = s.Right - ((phase + Hash(i + 80)) % 1f) * (s.Width + length);
            var thickness = (2 + 3 * Hash(i + 120)) * scale;
            r.DrawRect(new RectF(x, y, length, thickness), new Color(255, 255, 255).WithAlpha(alpha * (0.25f + 0.3f * lane)));
        }
    }

    static float Hash(int n)
    {
        var h = (uint)n * 2654435761u;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }
}
