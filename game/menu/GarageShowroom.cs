using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Menu;

/// <summary>
/// The seven bikes on their stands in a row, each with its rider figure and its own view (a camera rig
/// round the stand). The menu camera glides to whichever view is active.
/// </summary>
public sealed class GarageShowroom : Behaviour
{
    /// <summary>Far enough apart that the neighbours' platforms stay off screen, never behind the stat panel.</summary>
    public const float Spacing = 13f;
    public GameObject[] VirtualCamera = [];
    public GarageRider[] riders = [];
    public Transform[] rigs = [];
    /// <summary>Each stand's turning platform, carrying its disc and its bike.</summary>
    public Transform[] platforms = [];
    public Camera? menuCamera;
    /// <summary>The normal garage view, in its rig's space, and the point it looks at.</summary>
    public static readonly Vector3 NormalViewPosition = new(1.2f, 2.4f, -7.5f), NormalViewLook = new(0, 0.8f, 0);
    public static readonly Vector3 PlatformOffset = new(0, 0.3f, 0);
    bool snapped;

    public static GarageShowroom Build(Engine e, GameObject root)
    {
        var room = root.AddComponent<GarageShowroom>();
        var cams = new List<GameObject>();
        var riders = new List<GarageRider>();
        var rigs = new List<Transform>();
        var platforms = new List<Transform>();
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            var stand = e.CreateObject("Stand" + i, root);
            stand.Transform.LocalPosition = new Vector3(-i * Spacing, 0, 0);
            var platform = e.CreateObject("Platform", stand);
            platform.Transform.LocalRotation = CameraAnimationHandler.PlatformRotation(CameraAnimationHandler.NormalHeading);
            platforms.Add(platform.Transform);
            var disc = e.CreateObject("Turntable", platform);
            disc.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
            disc.Transform.LocalScale = new Vector3(4, 0.3f, 4);
            disc.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder, Color = i % 2 == 0 ? new Color(200, 130, 40) : new Color(70, 150, 210) });
            var rider = e.CreateObject("Rider" + i, platform);
            rider.Transform.LocalPosition = PlatformOffset;
            riders.Add(rider.AddComponent<GarageRider>());
            Dress(e, rider, i);
            var rig = e.CreateObject("CameraRig" + i, stand);
            rigs.Add(rig.Transform);
            var view = e.CreateObject("VirtualCamera" + i, rig);
            view.Transform.LocalPosition = NormalViewPosition;
            view.Transform.LocalRotation = MathUtil.LookRotation(NormalViewLook - NormalViewPosition);
            view.SetActive(false);
            cams.Add(view);
        }
        room.VirtualCamera = [.. cams];
        room.riders = [.. riders];
        room.rigs = [.. rigs];
        room.platforms = [.. platforms];
        return room;
    }

    /// <summary>A bike's look only, no physics, standing on its wheels.</summary>
    static void Dress(Engine e, GameObject parent, int index)
    {
        var settings = BikeCatalog.Get(index);
        var parts = sourceArray.Select(n => e.CreateObject(n, parent)).ToArray();
        var r = settings.WheelRadius;
        var half = settings.Wheelbase / 2;
        parts[0].Transform.LocalPosition = new Vector3(0, r + 0.05f, 0);
        parts[1].Transform.LocalPosition = parts[3].Transform.LocalPosition = new Vector3(half, r, 0);
        parts[2].Transform.LocalPosition = parts[4].Transform.LocalPosition = new Vector3(-half, r, 0);
        BikeVisuals.Dress(parts[0], parts[1], parts[2], parts[3], parts[4], BikeVisuals.Looks[index], r, settings.Wheelbase);
        if (e.Prefs.GetInt(State.GameConstants.BikeTyreUpgradeKey(index)) == 1)
            foreach (var w in parts[3..]) UpgradedTyres.Apply(w, index, upgraded: true);
    }

    /// <summary>Only the shown bike's view is active.</summary>
    public void Show(int bike)
    {
        for (int i = 0; i < VirtualCamera.Length; i++) VirtualCamera[i].SetActive(i == bike);
    }

    public int ActiveView => Array.FindIndex(VirtualCamera, v => v.ActiveSelf);

    public Transform? ActiveRig => ActiveView is var i and >= 0 ? rigs[i] : null;

    private static readonly string[] sourceArray = new[] { "Body", "front fork", "rear fork", "front wheel", "rear wheel" };

    protected override void LateUpdate()
    {
        if (menuCamera == null || ActiveView is not (var i and >= 0)) return;
        var view = VirtualCamera[i].Transform;
        var cam = menuCamera.Transform;
        // Glide between stands, but start where the view is, not on a ride from the origin.
        // A close-up glides on its own timing: the camera keeps exactly to it.
        var closeUp = CameraAnimationHandler.In(Engine) is { } views && (views.Moving || views.Current != CameraAnimationHandler.View.Normal);
        var k = snapped && !closeUp ? Math.Clamp(Time.UnscaledDeltaTime * 4f, 0, 1) : 1f;
        snapped = true;
        cam.Position = Vector3.Lerp(cam.Position, view.Position, k);
        cam.Rotation = Quaternion.Slerp(cam.Rotation, view.Rotation, k);
    }
}
