using System.Collections;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>A level's fuel gauge: it drains in steps, cans refill it, and an empty tank stops the bike and fails the level.</summary>
public sealed class FuelManager : Behaviour
{
    public Image fuelBarFiller = null!;
    public float delay = 2f, factor = 0.05f;
    public GameObject? shortOfuelPanel;
    public BodyTrigger? bodyTrigger;

    protected override void Start() => StartCoroutine(Drain());

    /// <summary>Whether the run has ended some other way; then the tank no longer matters.</summary>
    static bool RunOver(Engine e) =>
        e.Run.finish || e.Prefs.GetString(GameConstants.gameState) != GameConstants.gamePlay;

    IEnumerator Drain()
    {
        while (true)
        {
            if (RunOver(Engine)) yield break;
            yield return Replays.FixedWait.Seconds(Time, delay);
            // Tested again after the wait: a run that finished or crashed meanwhile is not failed for fuel.
            if (RunOver(Engine)) yield break;
            if (!Engine.Run.isControllable && fuelBarFiller.FillAmount >= 0.01f) continue; // held for the countdown
            if (fuelBarFiller.FillAmount >= 0.01f)
            {
                fuelBarFiller.FillAmount -= factor;
                continue;
            }
            bodyTrigger ??= BodyTrigger.In(Engine);
            bodyTrigger?.KinematicRigidBodies(true);
            Engine.Run.isControllable = false;
            shortOfuelPanel?.SetActive(true);
            yield return Replays.FixedWait.Seconds(Time, 1.5f);
            shortOfuelPanel?.SetActive(false);
            Engine.Run.Failed(FailCause.FuelOut);
            GamePlayDesign.In(Engine)?.LevelFail(0.5f);
            yield break;
        }
    }

    /// <summary>A fuel can: a fifth of a tank, never more than full.</summary>
    public void FuelPickedUp()
    {
        if (fuelBarFiller.FillAmount < 1) fuelBarFiller.FillAmount = Math.Min(1f, fuelBarFiller.FillAmount + 0.2f);
    }
}
