using System.Collections;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Ride;

/// <summary>Shows a prop of the level a while after the rider reaches its trigger.</summary>
public sealed class ProbEnabler : Behaviour
{
    public float delay;
    public GameObject? probToEnable;

    public void EnableProb() => StartCoroutine(Show());

    IEnumerator Show()
    {
        yield return new WaitForSeconds(delay);
        probToEnable?.SetActive(true);
    }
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
        var pick = Engine.Random.Next(propSets.Length);
        for (int i = 0; i < propSets.Length; i++) propSets[i].SetActive(i == pick);
    }
}
