using System.Collections;
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;

namespace Skyramp.Game.Ride;

/// <summary>Shows a prop of the level a while after the rider reaches its trigger.</summary>
public sealed class ProbEnabler : Behaviour
{
    public float delay;
    public GameObject? probToEnable;

    public void EnableProb() => StartCoroutine(Show());

    IEnumerator Show()
    {
        yield return Replays.FixedWait.Seconds(Time, delay);
        // A solid prop that appears round a moving body throws it out of the world: wait until the space is clear.
        while (probToEnable != null && Occupied(probToEnable)) yield return new WaitForFixedUpdate();
        probToEnable?.SetActive(true);
    }

    /// <summary>Whether a moving body is in or next to the prop's box (its scale is its size).</summary>
    public bool Occupied(GameObject prop)
    {
        var half = prop.Transform.LocalScale / 2 + new Vector3(Margin);
        var c = prop.Transform.Position;
        foreach (var rb in Engine.FindObjectsOfType<Rigidbody>())
        {
            if (rb.IsKinematic) continue;
            var d = Vector3.Abs(rb.Position - c);
            if (d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z) return true;
        }
        return false;
    }

    /// <summary>Room kept round the prop: a wheel or the rider's body reaches this far from its centre.</summary>
    const float Margin = 1.2f;
}

/// <summary>Removes its object a set time after it is shown.</summary>
public sealed class DeadTime : Behaviour
{
    public float deadTime = 1f;

    protected override void OnEnable() => Engine.Destroy(GameObject, deadTime);
}

/// <summary>One of several prop layouts, chosen at random each time the level is shown.</summary>
public sealed class StuntProps : Behaviour
{
    public GameObject[] propSets = [];

    protected override void OnEnable()
    {
        if (propSets.Length == 0) return;
        // From the ride's own seed, so a replay stands the same layout.
        var pick = new Random(Replays.RideTape.In(Engine)?.Seed ?? Engine.Random.Next()).Next(propSets.Length);
        for (int i = 0; i < propSets.Length; i++) propSets[i].SetActive(i == pick);
    }
}
