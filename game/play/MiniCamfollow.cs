using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// The race mini-map: a camera straight above the player's bike, turned with its heading so the way ahead
/// is up, drawn into a corner of the HUD; the player and the computer riders show as dots on it, and a
/// rider off the top or bottom sits on the edge it is beyond.
/// </summary>
public sealed class MiniCamfollow : Behaviour
{
    public Transform? Player;
    /// <summary>From the bike to the camera, metres: above it, and a little ahead so more of the way on shows.</summary>
    public Vector3 offset = new(8, 40, 0);
    public Color color1 = Color.Black;
    /// <summary>Metres of track the map spans from top to bottom.</summary>
    public float span = 50;
    public Camera camera = null!;
    public GameObject frame = null!;
    public Canvas canvas = null!;
    public MapDot you = null!;
    public readonly List<(AiRider Rider, MapDot Marker)> riders = [];

    /// <summary>A dot on the map and where it was last put (fractions of the frame, 0,0 top-left).</summary>
    public sealed class MapDot(UIRect rect)
    {
        public UIRect Rect { get; } = rect;
        public Vector2 At => Rect.AnchorMin;
    }

    public static readonly Color PlayerColor = new(255, 196, 48);
    static readonly Color[] RiderColors = [new(235, 70, 70), new(80, 170, 255), new(120, 220, 120), new(220, 120, 255)];

    protected override void Start()
    {
        camera.Background = color1;
        camera.OrthographicSize = span;
    }

    /// <summary>The bike's heading about the vertical, degrees: its turn about y alone, whatever it pitches in a flip.</summary>
    public static float Heading(Quaternion q) =>
        MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.Y * q.Y + q.X * q.X)) * MathUtil.Rad2Deg;

    /// <summary>Looking straight down with the bike's way ahead (its +x turned by the heading) at the top.</summary>
    public static Quaternion LookDown(float heading)
    {
        var ahead = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad));
        // +z (the camera's forward) down and +y (its up) ahead.
        var down = -Vector3.UnitY;
        var right = Vector3.Cross(ahead, down);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            ahead.X, ahead.Y, ahead.Z, 0,
            down.X, down.Y, down.Z, 0,
            0, 0, 0, 1));
    }

    /// <summary>Where a point of the world falls on the map, as fractions of the frame (0,0 top-left), kept on the frame.</summary>
    public Vector2 OnMap(Vector3 world)
    {
        var rel = world - Transform.Position;
        var aspect = Aspect;
        // The picture's right, as the renderer draws it: forward crossed with up.
        var right = Vector3.Cross(Transform.Forward, Transform.Up);
        var x = Vector3.Dot(rel, right) / (span * aspect) + 0.5f;
        var y = 0.5f - Vector3.Dot(rel, Transform.Up) / span;
        return new Vector2(Math.Clamp(x, 0.04f, 0.96f), Math.Clamp(y, 0.03f, 0.97f));
    }

    float Aspect => frame.GetComponent<UIRect>() is { Rect: { Height: > 0 } r } ? r.Width / r.Height : 0.6f;

    protected override void LateUpdate()
    {
        var shown = frame.ActiveInHierarchy && Player != null && !Player.GameObject.IsDestroyed;
        camera.Enabled = shown;
        if (!shown) return;
        Transform.Position = Player!.Position + offset;
        Transform.Rotation = LookDown(Heading(Player.Rotation));
        var rect = frame.GetComponent<UIRect>()!.Rect.Scaled(canvas.Scale);
        camera.Viewport = rect;
        Put(you, Player.Position);
        foreach (var (rider, marker) in riders)
        {
            var on = rider.GameObject.ActiveInHierarchy;
            if (marker.Rect.GameObject.ActiveSelf != on) marker.Rect.GameObject.SetActive(on);
            if (on) Put(marker, rider.Transform.Position);
        }
    }

    void Put(MapDot marker, Vector3 world) => marker.Rect.AnchorMin = marker.Rect.AnchorMax = OnMap(world);

    /// <summary>The map's corner on the HUD: down the left side, under the pause button and clear of the pedals.</summary>
    public static MiniCamfollow Attach(Engine e, GameObject hud, Canvas canvas, Transform player, IReadOnlyList<AiRider> riders)
    {
        var frame = Ui.Element(hud, "MiniMap", Ui.At(0f, 0f, 20, 168, 150, 250));
        frame.AddComponent(new Image { Color = Color.Clear, Outline = new Color(255, 255, 255, 200), OutlineThickness = 3, CornerRadius = 6 });
        var go = e.CreateObject("MiniMapCamera");
        // An empty corner until the first layout: never taken for the main camera, never drawn.
        var cam = go.AddComponent(new Camera { NearClip = 1, FarClip = 55, Depth = -1, Viewport = new RectF(0, 0, 0, 0), Enabled = false, CullingMask = ~(1 << RideLayers.Scenery | 1 << RideLayers.Motorcycle | 1 << RideLayers.Ragdoll) });
        var map = go.AddComponent(new MiniCamfollow { Player = player, camera = cam, frame = frame, canvas = canvas });
        MapDot Dot(string name, Color color, float size)
        {
            var dot = Ui.Panel(frame, name, color, r => { r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f); r.SizeDelta = new Vector2(size, size); }, cornerRadius: size / 2);
            dot.GetComponent<Image>()!.Outline = Color.Black;
            return new MapDot(dot.GetComponent<UIRect>()!);
        }
        for (int i = 0; i < riders.Count; i++) map.riders.Add((riders[i], Dot("Rider" + (i + 1), RiderColors[i % RiderColors.Length], 12)));
        map.you = Dot("You", PlayerColor, 16); // last, so it is drawn over a rider alongside
        return map;
    }
}
