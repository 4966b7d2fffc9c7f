/*
 * Resets to the full time whenever it is enabled, waits out StarDelay in a coroutine, then counts
 * down in Update until zero. IsCountDown is the switch between them: Begin sets it, and Update or
 * Stop_CountDown clears it.
 */
using System.Collections;
using System.Globalization;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>A reusable on-screen countdown (text and bar) that raises its start, stop and complete events.</summary>
public sealed class CountDown : Behaviour
{
    public float CountDown_Time = 10, StarDelay;
    public bool IsUnScaledTime = true;
    public Label? CountDown_Text;
    public Slider? Filler;
    public bool IsCountDown;
    public float Timer;
    public event Action? Timer_Start, Stop_Timer, Timer_Complete;

    protected override void OnEnable()
    {
        if (CountDown_Text != null) CountDown_Text.Content = CountDown_Time.ToString("0", CultureInfo.InvariantCulture);
        if (Filler != null)
        {
            Filler.MaxValue = CountDown_Time;
            Filler.SetValueWithoutNotify(CountDown_Time);
        }
        Timer = CountDown_Time;
        StartCoroutine(Begin());
    }

    IEnumerator Begin()
    {
        yield return IsUnScaledTime ? new WaitForSecondsRealtime(StarDelay) : new WaitForSeconds(StarDelay);
        IsCountDown = true;
        Timer_Start?.Invoke();
    }

    protected override void Update()
    {
        if (!IsCountDown) return;
        Timer -= Time.UnscaledDeltaTime;
        Filler?.SetValueWithoutNotify(Math.Max(0, Timer));
        // The cast drops the fraction, so 9.98 shows 9 and the last second shows 0.
        if (CountDown_Text != null) CountDown_Text.Content = ((int)Math.Max(0, Timer)).ToString(CultureInfo.InvariantCulture);
        if (Timer > 0) return;
        // Cleared before the event, so completion is raised once and a handler may set the flag
        // again without it being overwritten.
        IsCountDown = false;
        Timer_Complete?.Invoke();
    }

    /// <summary>
    /// Leaves Timer and the display where they stand, and does not raise Timer_Complete.
    /// </summary>
    public void Stop_CountDown()
    {
        IsCountDown = false;
        Stop_Timer?.Invoke();
    }
}
