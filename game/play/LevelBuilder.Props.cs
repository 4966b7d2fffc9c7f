/*
 * Turns single level pieces into game objects: pickups, hazards, lifts, triggered set pieces,
 * lamps, containers and pipes. Prop picks the construction by the piece's type, and most cases
 * pair a trigger volume with separate visuals and hand the trigger's component what it has to act
 * on. A variants piece sends its nested pieces back through Piece, so construction can recurse.
 * Container and Pipe join one box collider to a detailed mesh from SharedLook. Finished meshes are
 * kept in static dictionaries, each used under its own lock, so later pieces with the same key
 * reuse them.
 */
using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

/// <summary>Props, pickups and the solid set pieces with a look of their own (containers, pipes).</summary>
public static partial class LevelBuilder
{
    /// <summary>
    /// Palette for containers without a colour of their own. Container takes the index modulo the
    /// array's length, so adding or removing an entry recolours existing levels.
    /// </summary>
    static readonly Color[] ContainerColors = [new(176, 52, 40), new(36, 92, 160), new(48, 122, 74), new(214, 128, 36), new(30, 128, 140), new(128, 132, 140)];
    static readonly Color LampGlow = new(255, 238, 170);

    /// <summary>
    /// Makes the objects for one piece under the given root. A type without a case here creates
    /// nothing and raises no error.
    /// </summary>
    static void Prop(GameObject root, LevelData.Piece p, LevelTheme theme, Color? color)
    {
        switch (p.Type)
        {
            case "coin":
                // N of zero or less still gives one coin. With N = 3 at X = 10 the coins stand at
                // 10, 11.3 and 12.6.
                for (int i = 0; i < Math.Max(1, p.N); i++)
                {
                    var coin = Trigger(root, "Coin", "Coin", new Vector3(p.X + i * 1.3f, p.Y + 1.0f, 0), new Vector3(0.8f, 0.8f, TrackDepth * 2));
                    coin.AddComponent<PickUp>();
                    // Only the look spins: a trigger that turns every frame would be moved in the physics world every step.
                    var spin = root.Engine.CreateObject("Spin", coin);
                    spin.AddComponent(new Spinner { degreesPerSecond = 180 });
                    var face = Visual(spin, Mesh.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.1f, 0.6f), new Color(255, 200, 40));
                    // The cylinder is flat along its y axis; a quarter turn about x points its
                    // round face along z, toward the side view.
                    face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                }
                break;
            case "fuel":
                // As with the coin, the trigger itself stays still and only the child holding the
                // visuals turns.
                var can = Trigger(root, "FuelCan", "others", new Vector3(p.X, p.Y + 0.9f, 0), new Vector3(0.9f, 1.2f, TrackDepth * 2));
                can.AddComponent<FuelTrigger>();
                var turn = root.Engine.CreateObject("Spin", can);
                turn.AddComponent(new Spinner { degreesPerSecond = 60 });
                Visual(turn, Mesh.Cube, Vector3.Zero, new Vector3(0.55f, 0.75f, 0.3f), new Color(220, 40, 40));
                Visual(turn, Mesh.Cube, new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.12f, 0.12f), new Color(240, 240, 240));
                break;
            case "mine":
                var mine = Trigger(root, "LandMine", "others", new Vector3(p.X, p.Y + 0.2f, 0), new Vector3(0.9f, 0.5f, TrackDepth * 2));
                mine.AddComponent<landmines>();
                // The landmines component is given no reference to this blast, so check how it
                // reaches the object before moving or reordering the mine's children.
                var boom = Visual(mine, Mesh.Sphere, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), new Color(255, 170, 40));
                boom.AddComponent(new Blast { size = 5 }).Play();
                boom.SetActive(false);
                var body = Visual(mine, Mesh.Cylinder, new Vector3(0, -0.12f, 0), new Vector3(0.8f, 0.16f, 0.8f), new Color(50, 55, 45));
                // A child of the flattened body, so its size is multiplied by the body's scale:
                // 0.25 * 0.8 = 0.2 wide and 1.2 * 0.16 = 0.192 high, raised by 0.6 * 0.16 = 0.096.
                Visual(body, Mesh.Sphere, new Vector3(0, 0.6f, 0), new Vector3(0.25f, 1.2f, 0.25f), new Color(255, 30, 30));
                // A warning flag behind the track, so a mine is seen before it is reached.
                Visual(mine, Mesh.Cylinder, new Vector3(-0.3f, 0.5f, -1.9f), new Vector3(0.05f, 1.4f, 0.05f), new Color(70, 70, 70));
                Visual(mine, Mesh.Cube, new Vector3(-0.05f, 1.0f, -1.9f), new Vector3(0.45f, 0.3f, 0.03f), new Color(240, 40, 30));
                break;
            case "lift":
                var platform = root.Engine.CreateObject("LiftPlatform", root);
                // The deck is 0.3 thick and centred on the platform, so lowering the platform by
                // 0.15 puts the riding surface exactly at the piece's Y.
                platform.Transform.Position = new Vector3(p.X + p.Length / 2, p.Y - 0.15f, 0);
                var deck = Box(platform, "Deck", "Ground", Vector3.Zero, new Vector3(p.Length, 0.3f, TrackDepth), color ?? new Color(120, 130, 150));
                // Box was given a zero position; setting the local one afterwards places the part
                // relative to the platform, so that it travels with it.
                deck.Transform.LocalPosition = Vector3.Zero;
                var front = Box(platform, "FrontStop", "others", Vector3.Zero, new Vector3(0.3f, 1.2f, TrackDepth), new Color(240, 200, 40));
                // Half its width in from the deck's end, so the outer faces line up. At 0.75 with
                // a height of 1.2, its foot is at 0.15, the deck's surface. Both stops begin
                // hidden and are handed to the lift trigger.
                front.Transform.LocalPosition = new Vector3(p.Length / 2 - 0.15f, 0.75f, 0);
                front.SetActive(false);
                var back = Box(platform, "RearStop", "others", Vector3.Zero, new Vector3(0.3f, 1.2f, TrackDepth), new Color(240, 200, 40));
                back.Transform.LocalPosition = new Vector3(-p.Length / 2 - 0.3f, 0.75f, 0); // outside the deck: it must never appear inside the bike
                back.SetActive(false);
                // The bike is taken aboard only once it is wholly on the deck.
                var sensor = Trigger(platform, "LiftTrigger", "others", Vector3.Zero, new Vector3(Math.Max(0.5f, p.Length - 3.2f), 1.5f, TrackDepth * 2));
                sensor.Transform.LocalPosition = new Vector3(0.6f, 0.9f, 0);
                sensor.AddComponent(new PipeHeliLiftTrigger { platform = platform, frontCollider = front, rearCollider = back, rise = p.Height });
                // Rails of the lift's tower behind the track.
                for (int side = -1; side <= 1; side += 2)
                    Shape(root, Mesh.Cube, new Vector3(p.X + p.Length / 2 + side * (p.Length / 2 - 0.2f), p.Y + p.Height / 2 + 0.6f, -TrackDepth / 2 - 0.3f), new Vector3(0.25f, p.Height + 1.6f, 0.25f), new Color(230, 180, 40));
                break;
            case "helicopter":
                var heli = HelicopterLook(root, new Vector3(p.X + 12, p.Y + 6, -4));
                // A thin gate across the track, 6 high with its foot at the piece's Y. The
                // helicopter waits 12 ahead, and the trigger gets its flight component. The blast,
                // surprise and signal cases use the same gate shape.
                var heliTrigger = Trigger(root, "HeliTrigger", "HelicopterTrigger", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.6f, 6, TrackDepth * 2));
                heliTrigger.AddComponent(new helicopterTrigger { heliCopter = heli });
                break;
            case "blast":
                var fire = Visual(root, Mesh.Sphere, new Vector3(p.X + 3, p.Y + 1.5f, -3), Vector3.One, new Color(255, 170, 40));
                var blast = fire.AddComponent(new Blast { size = 6 });
                // Hidden until needed; the trigger below holds the Blast component and so can
                // still reach it.
                fire.SetActive(false);
                var blastTrigger = Trigger(root, "BlastTrigger", "others", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.6f, 6, TrackDepth * 2));
                blastTrigger.AddComponent(new BlastEffectTrigger { blastParticleAnimation = blast });
                // The barrels that go up.
                for (int i = 0; i < 3; i++)
                    Shape(root, Mesh.Cylinder, new Vector3(p.X + 2.4f + i * 0.7f, p.Y + 0.45f, -3.2f + (i % 2) * 0.5f), new Vector3(0.6f, 0.9f, 0.6f), i == 1 ? new Color(60, 110, 60) : new Color(200, 50, 40));
                break;
            case "surprise":
                // The height is at least 0.5, and the centre is raised by half of that same value,
                // so the foot stays on the piece's Y: a height of 0 gives a block 0.5 high centred
                // 0.25 up.
                var surprise = Box(root, "Surprise", p.Tag ?? "Ground", new Vector3(p.X + p.Length / 2, p.Y + Math.Max(0.5f, p.Height) / 2, 0), new Vector3(Math.Max(1, p.Length), Math.Max(0.5f, p.Height), TrackDepth), color ?? new Color(150, 60, 160));
                surprise.SetActive(false);
                var prop = Trigger(root, "PropTrigger", "probTriggers", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.6f, 6, TrackDepth * 2));
                prop.AddComponent(new ProbEnabler { delay = p.Delay, probToEnable = surprise });
                break;
            case "variants":
                var group = root.Engine.CreateObject("Variants", root);
                var sets = new List<GameObject>();
                // Sets must not be null for this type. All sets are built in advance and hidden,
                // and StuntProps receives them in file order. Nested pieces carry track
                // coordinates of their own, not offsets from this piece.
                foreach (var set in p.Sets!)
                {
                    var holder = root.Engine.CreateObject("Variant", group);
                    foreach (var piece in set) Piece(holder, piece, theme);
                    holder.SetActive(false);
                    sets.Add(holder);
                }
                group.AddComponent(new StuntProps { propSets = [.. sets] });
                break;
            case "heliending":
                HeliEnding(root, p, color);
                break;
            case "signal":
                StartSignal(root, p);
                break;
            case "lamp":
                Lamp(root, new Vector3(p.X, p.Y, -TrackDepth / 2 - 0.6f), color ?? LampGlow);
                break;
        }
    }

    /// <summary>The start light over the track: red, turned green by the rider passing under it.</summary>
    static void StartSignal(GameObject root, LevelData.Piece p)
    {
        // Behind the riding surface, so that the post and lamps do not stand in the bike's way.
        var z = -TrackDepth / 2 - 0.4f;
        Shape(root, Mesh.Cube, new Vector3(p.X, p.Y + 1.7f, z), new Vector3(0.2f, 3.4f, 0.2f), new Color(60, 62, 70));
        Shape(root, Mesh.Cube, new Vector3(p.X, p.Y + 3.4f, z + 0.1f), new Vector3(0.6f, 1.5f, 0.35f), new Color(24, 24, 28));
        // The lamp the body handler turns green: found by its tag, so it is made before its trigger.
        var lamp = Shape(root, Mesh.Sphere, new Vector3(p.X, p.Y + 3.75f, z + 0.3f), new Vector3(0.36f), new Color(255, 40, 30));
        // The trigger below carries the same tag, so a search by tag can meet both objects. The
        // lower, amber lamp has no tag.
        lamp.Tag = "greenlight";
        Shape(root, Mesh.Sphere, new Vector3(p.X, p.Y + 3.2f, z + 0.3f), new Vector3(0.36f), new Color(255, 190, 40));
        Trigger(root, "StartSignal", "greenlight", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.6f, 6, TrackDepth * 2));
    }

    /// <summary>
    /// Keyed by colour alone, because the lamp's shape does not vary.
    /// </summary>
    static readonly Dictionary<Color, Mesh> LampMeshes = [];

    /// <summary>A lamp post beside the track; one mesh per colour of light, shared by every lamp.</summary>
    static void Lamp(GameObject root, Vector3 foot, Color glow)
    {
        Mesh mesh;
        // Lookup and construction share one lock, so two threads cannot build the same mesh twice
        // or change the dictionary at the same time.
        lock (LampMeshes)
            if (!LampMeshes.TryGetValue(glow, out mesh!))
            {
                var b = new ShapeBatch();
                // Modelled around the origin, so one mesh fits every lamp; the post's place comes
                // from its object's transform.
                Scenery.Lamp(b, Vector3.Zero, glow);
                LampMeshes[glow] = mesh = b.Build("lamp")[0];
            }
        var lamp = root.Engine.CreateObject("Lamp", root);
        lamp.Transform.Position = foot;
        lamp.AddComponent(new MeshRenderer { Mesh = mesh });
    }

    /// <summary>
    /// Lengths and heights are compared exactly, so pieces of 6 and 6.01 get separate meshes.
    /// </summary>
    static readonly Dictionary<(string, float, float, Color), Mesh> Looks = [];

    /// <summary>A look made once per kind, size and colour and shared by every piece like it.</summary>
    static GameObject SharedLook(GameObject parent, (string Kind, float Length, float Height, Color Color) key, Vector3 at, Action<ShapeBatch> make)
    {
        Mesh mesh;
        lock (Looks)
            if (!Looks.TryGetValue(key, out mesh!))
            {
                var b = new ShapeBatch();
                make(b);
                // Only the first mesh of the result is kept, so shapes that ended up in another
                // would not be drawn.
                Looks[key] = mesh = b.Build(key.Kind)[0];
            }
        var look = parent.Engine.CreateObject(key.Kind + "Look", parent);
        look.Transform.Position = at;
        look.AddComponent(new MeshRenderer { Mesh = mesh });
        return look;
    }

    /// <summary>A shipping container: solid, with its ribbed walls, rails and doors.</summary>
    static void Container(GameObject root, LevelData.Piece p, Color? color)
    {
        var length = p.Length > 0 ? p.Length : LevelData.ContainerLength;
        var height = p.Height > 0 ? p.Height : LevelData.ContainerHeight;
        // The colour follows from the position, so a container looks the same on every load. At X
        // = 10, Y = 2 the sum is 76, and 76 % 6 = 4 picks the fifth colour.
        var c = color ?? ContainerColors[(int)MathF.Abs(MathF.Round(p.X * 7 + p.Y * 3)) % ContainerColors.Length];
        var solid = root.Engine.CreateObject("Container", root);
        solid.Tag = p.Tag ?? "Ground";
        solid.Transform.Position = new Vector3(p.X + length / 2, p.Y + height / 2, 0);
        // The collider is a plain box; the ribs and rails below are drawn only and do not affect
        // the ride.
        solid.AddComponent(new Platform.Physics.BoxCollider { Size = new Vector3(length, height, TrackDepth), Friction = 0.9f });
        SharedLook(solid, ("container", length, height, c), solid.Transform.Position, b =>
        {
            b.Box(Vector3.Zero, new Vector3(length, height, TrackDepth), c);
            // Ribs are 0.06 deep, so centring them 0.03 outside the wall makes them start at its
            // surface. Only the side toward the camera gets ribs and rails.
            var face = TrackDepth / 2 + 0.03f;
            // A length of 6 gives six ribs, at 0.6, 1.5, 2.4, 3.3, 4.2 and 5.1. Subtracting half
            // the length turns the distance from the left end into an offset from the centre.
            for (float x = 0.6f; x < length - 0.4f; x += 0.9f)
                b.Box(new Vector3(x - length / 2, 0, face), new Vector3(0.16f, height - 0.35f, 0.06f), Darker(c, 0.72f));
            foreach (var y in new[] { height / 2 - 0.09f, -height / 2 + 0.09f })
                b.Box(new Vector3(0, y, face), new Vector3(length, 0.18f, 0.08f), Darker(c, 0.55f));
            b.Box(new Vector3(length / 2 - 0.05f, 0, 0), new Vector3(0.1f, height, TrackDepth - 0.2f), Darker(c, 0.6f));
        });
    }

    /// <summary>A pipeline along the track, ridden along its top; the solid part matches its outline seen from the side.</summary>
    static void Pipe(GameObject root, LevelData.Piece p, Color? color)
    {
        // Height serves as the diameter and has a default; the length has none and must come from
        // the piece.
        var d = p.Height > 0 ? p.Height : LevelData.PipeDiameter;
        var c = color ?? new Color(150, 156, 164);
        var solid = root.Engine.CreateObject("Pipe", root);
        solid.Tag = p.Tag ?? "Ground";
        solid.Transform.Position = new Vector3(p.X + p.Length / 2, p.Y + d / 2, 0);
        // A box as high as the diameter puts the riding surface at Y + d, level with the top of
        // the drawn cylinder.
        solid.AddComponent(new Platform.Physics.BoxCollider { Size = new Vector3(p.Length, d, TrackDepth), Friction = 0.9f });
        SharedLook(solid, ("pipe", p.Length, d, c), solid.Transform.Position, b =>
        {
            // Turns the cylinder's upright axis to lie along the track.
            var along = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            b.Cylinder(Vector3.Zero, d / 2, p.Length, c, along, 16);
            var flanges = new List<float>();
            // Flanges come every 6 units, plus one near the far end: a length of 14 gives 0.4,
            // 6.4, 12.4 and 13.8.
            for (float x = 0.4f; x < p.Length; x += 6f) flanges.Add(x);
            flanges.Add(p.Length - 0.2f);
            foreach (var x in flanges)
            {
                b.Cylinder(new Vector3(x - p.Length / 2, 0, 0), d * 0.54f, 0.35f, Darker(c, 0.75f), along, 16);
                // The flange near the far end gets no support. The others stand on legs that reach
                // 0.1 into the pipe and 3.1 below it.
                if (x < p.Length - 1) b.Box(new Vector3(x - p.Length / 2, -d / 2 - 1.5f, 0), new Vector3(0.5f, 3.2f, d * 0.6f), new Color(110, 100, 90));
            }
        });
    }

    static HeliFlight HelicopterLook(GameObject root, Vector3 at)
    {
        var heli = root.Engine.CreateObject("Helicopter", root);
        heli.Transform.Position = at;
        // Disabled so that the craft hovers in place until something enables the flight. The rotor
        // is passed in here, whereas HeliEnding adds a Spinner to it instead.
        var flight = heli.AddComponent(new HeliFlight { rotor = HelicopterBody(heli) });
        flight.Enabled = false;
        return flight;
    }

    /// <summary>A helicopter's looks on <paramref name="heli"/>; answers its rotor.</summary>
    static Transform HelicopterBody(GameObject heli)
    {
        // Positions are local to the craft, with the nose toward +x and the tail toward -x, so a
        // scale on the craft applies to the whole body: at HeliEnding's 1.6 the 5.5 rotor spans
        // 8.8.
        Visual(heli, Mesh.Sphere, Vector3.Zero, new Vector3(2.4f, 1.4f, 1.4f), new Color(40, 90, 60));
        Visual(heli, Mesh.Cube, new Vector3(-2.2f, 0.2f, 0), new Vector3(2.6f, 0.35f, 0.3f), new Color(40, 90, 60));
        Visual(heli, Mesh.Cube, new Vector3(-3.4f, 0.6f, 0), new Vector3(0.2f, 0.9f, 0.1f), new Color(230, 230, 230));
        Visual(heli, Mesh.Sphere, new Vector3(0.6f, 0.15f, 0.35f), new Vector3(0.9f, 0.7f, 0.9f), new Color(150, 210, 240));
        Visual(heli, Mesh.Cube, new Vector3(0, -0.95f, 0.5f), new Vector3(2.4f, 0.1f, 0.1f), new Color(40, 40, 40));
        Visual(heli, Mesh.Cube, new Vector3(0, -0.95f, -0.5f), new Vector3(2.4f, 0.1f, 0.1f), new Color(40, 40, 40));
        // The blades hang on an object of their own, so they can turn without the body. Two bars
        // crossed at the hub look like four blades.
        var rotor = heli.Engine.CreateObject("Rotor", heli);
        rotor.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        Visual(rotor, Mesh.Cube, Vector3.Zero, new Vector3(5.5f, 0.05f, 0.25f), new Color(30, 30, 30));
        Visual(rotor, Mesh.Cube, Vector3.Zero, new Vector3(0.25f, 0.05f, 5.5f), new Color(30, 30, 30));
        return rotor.Transform;
    }
}
