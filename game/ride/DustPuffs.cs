/*
 * Start fills a fixed ring of hidden spheres, which Update reuses for the whole ride. Each frame
 * restarts at most one slot at the bike's ground hit, then ages the pool, drifting and recolouring
 * what still shows. The surface flags and hit point come from the bike's GroundEffects, so bike
 * must be set before Update runs.
 */
using System.Numerics;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Ride;

/// <summary>Dust kicked up behind the rear wheel while a surface says so: a small pool of puffs that grow and fade.</summary>
public sealed class DustPuffs : Behaviour
{
    /// <summary>
    /// Twelve slots at least 0.05 s apart take 0.6 s to come round, equal to Life, so no puff is
    /// recycled while visible; change these constants together.
    /// </summary>
    const int PoolSize = 12;
    const float Life = 0.6f, Every = 0.05f;
    public Motorcycle_Controller bike = null!;
    public Color color = new(190, 160, 120);
    readonly (GameObject Go, MeshRenderer R, float Age)[] pool = new (GameObject, MeshRenderer, float)[PoolSize];
    float sinceLast;
    int next;

    protected override void Start()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            var go = Engine.CreateObject("Dust", GameObject);
            var r = go.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Color = color, Visible = false });
            // Starting at age Life keeps the slot hidden until Update restarts it at 0.
            pool[i] = (go, r, Life);
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // Standing still raises no dust, whatever the surface says.
        var emitting = bike.hitGround.Any(h => h.grounded && h.emitting) && !Engine.Run.crash && bike.body.Velocity.Length() > 0.5f;
        sinceLast += dt;
        if (emitting && sinceLast >= Every && bike.hit is { } hit)
        {
            sinceLast = 0;
            var p = pool[next];
            p.Go.Transform.Position = hit.Point + new Vector3(-0.15f, 0.05f, 0);
            pool[next] = (p.Go, p.R, 0);
            next = (next + 1) % PoolSize;
        }
        for (int i = 0; i < PoolSize; i++)
        {
            var (go, r, age) = pool[i];
            age += dt;
            r.Visible = age < Life;
            if (r.Visible)
            {
                var k = age / Life;
                go.Transform.LocalScale = new Vector3(0.15f + 0.5f * k);
                go.Transform.Position += new Vector3(-0.6f, 0.5f, 0) * dt;
                r.Color = Color.Lerp(color, RenderColorFade, k);
            }
            // The tuple was copied out, so the new age must be written back.
            pool[i] = (go, r, age);
        }
    }

    static readonly Color RenderColorFade = new(220, 205, 180, 40);
}
