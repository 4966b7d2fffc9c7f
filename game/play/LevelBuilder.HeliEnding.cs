using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

public static partial class LevelBuilder
{
    /// <summary>
    /// The helicopter that ends a chapter: its cargo deck continues the road, a trigger at the deck's start holds
    /// the rider to it, and the whole craft (child 1 is the deck the bike rides away on) flies off after the finish.
    /// </summary>
    static void HeliEnding(GameObject root, LevelData.Piece p, Color? color)
    {
        var length = p.Length > 0 ? p.Length : LevelData.HeliDeckLength;
        var craft = root.Engine.CreateObject("HeliEnding", root);
        craft.Tag = "HeliEnding";
        craft.Transform.Position = new Vector3(p.X + length / 2, p.Y, 0);
        var flight = craft.AddComponent(new HeliFlight { velocity = new Vector3(4, 5, 0) });
        flight.Enabled = false;

        var heli = root.Engine.CreateObject("Helicopter", craft);
        heli.Transform.LocalPosition = new Vector3(0, 7.5f, -0.5f);
        heli.Transform.LocalScale = new Vector3(1.6f);
        // The rotor turns while it hovers; the flight itself waits for the finish.
        HelicopterBody(heli).GameObject.AddComponent(new Spinner { degreesPerSecond = 1400 });

        var deck = root.Engine.CreateObject("CargoDeck", craft);
        deck.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
        var floor = Box(deck, "Deck", "Ground", Vector3.Zero, new Vector3(length, 0.3f, TrackDepth), color ?? new Color(96, 104, 88));
        floor.Transform.LocalPosition = Vector3.Zero;
        // A buffer at the far end, so a fast finish still stops on board.
        var stop = Box(deck, "DeckStop", "others", Vector3.Zero, new Vector3(0.4f, 1.6f, TrackDepth), new Color(240, 200, 40));
        stop.Transform.LocalPosition = new Vector3(length / 2 - 0.2f, 0.95f, 0);
        foreach (var (x, z) in new[] { (-1f, 1f), (-1f, -1f), (1f, 1f), (1f, -1f) })
        {
            // Slings from the deck's corners up to the hook; looks only.
            var from = new Vector3(x * (length / 2 - 0.4f), 0.15f, z * (TrackDepth / 2 - 0.1f));
            var to = new Vector3(x * 0.6f, 6.2f, -0.5f);
            var mid = (from + to) / 2;
            var dir = Vector3.Normalize(to - from);
            var sling = Visual(deck, Mesh.Cube, mid, new Vector3(0.05f, (to - from).Length(), 0.05f), new Color(40, 40, 40));
            sling.Transform.LocalRotation = FromUp(dir);
        }

        var hold = Trigger(root, "FreezeTire", "FreezeTire", new Vector3(p.X + 1.5f, p.Y + 3, 0), new Vector3(0.6f, 6, TrackDepth * 2));
        hold.Transform.SetParent(deck.Transform);
    }

    /// <summary>The rotation that turns the up axis onto <paramref name="dir"/>.</summary>
    static Quaternion FromUp(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1, 1));
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
