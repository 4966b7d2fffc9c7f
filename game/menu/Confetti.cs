/*
 * Burst creates the pieces under one root element and stores each one's velocity in the component
 * there; Update then moves them each frame until it destroys that root.
 */
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>A burst of confetti over the interface for a new bike; it clears itself away after two seconds.</summary>
public sealed class Confetti : Behaviour
{
    static readonly Color[] Colours = [new(255, 196, 48), new(240, 90, 80), new(90, 200, 255), new(120, 230, 140), new(250, 250, 250)];
    readonly List<(UIRect Rect, Vector2 Velocity, float Spin)> bits = [];
    float age;

    public static void Burst(GameObject canvas, int count = 70)
    {
        var root = Ui.Element(canvas, "Confetti");
        var c = root.AddComponent<Confetti>();
        var rng = root.Engine.Random;
        for (int i = 0; i < count; i++)
        {
            var bit = Ui.Panel(root, "Bit", Colours[i % Colours.Length], Ui.At(0.5f, 0f, 0, -20, 10 + rng.Next(8), 16 + rng.Next(10)), cornerRadius: 3);
            bit.GetComponent<Image>()!.RaycastTarget = false;
            // Sideways speed lies between -700 and 700, downward speed between 150 and 600.
            var v = new Vector2((float)(rng.NextDouble() * 2 - 1) * 700, 150 + (float)rng.NextDouble() * 450);
            c.bits.Add((bit.GetComponent<UIRect>()!, v, (float)rng.NextDouble()));
        }
    }

    protected override void Update()
    {
        // Unscaled time keeps the pieces falling while game time is slowed or stopped.
        var dt = Time.UnscaledDeltaTime;
        age += dt;
        for (int i = 0; i < bits.Count; i++)
        {
            var (rect, v, spin) = bits[i];
            v.Y += 600 * dt; // falls, with air slowing its sideways drift
            // The clamp stops a long frame from reversing the drift: 0.02 s keeps 97% of it, 1 s
            // leaves none.
            v.X *= 1 - Math.Clamp(1.5f * dt, 0, 1);
            rect.AnchoredPosition += v * dt + new Vector2(MathF.Sin(age * 8 + spin * 6) * 40 * dt, 0);
            // The tuple was copied out, so the new velocity must be stored back.
            bits[i] = (rect, v, spin);
        }
        if (age > 2f) Engine.Destroy(GameObject);
    }
}
