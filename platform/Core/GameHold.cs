namespace Skyramp.Platform.Core;

/// <summary>
/// Holds the game while something outside it covers the screen, as a phone pauses an app behind another
/// window: scaled time and physics stop, behaviours (with their routines and delayed calls) are not run,
/// a pending scene switch waits and sound is muted. Behaviours marked <see cref="Behaviour.RunsWhileGameHeld"/>
/// keep running, and only canvases marked <see cref="UI.Canvas.ShownOverHold"/> take the pointer and focus.
/// Holds nest: the game runs again when the last one ends. The game's own time scale is left alone.
/// </summary>
public sealed class GameHold
{
    readonly Engine engine;
    int count;
    float volumeBeforeHold;

    internal GameHold(Engine engine) => this.engine = engine;

    public bool IsHeld => count > 0;

    /// <summary>Holds the game until the returned handle is disposed; disposing twice ends it once.</summary>
    public IDisposable Begin()
    {
        if (count++ == 0)
        {
            volumeBeforeHold = engine.Audio.MasterVolume;
            engine.Audio.MasterVolume = 0f;
        }
        return new Handle(this);
    }

    void End()
    {
        if (count == 0 || --count > 0) return;
        engine.Audio.MasterVolume = volumeBeforeHold;
    }

    sealed class Handle(GameHold hold) : IDisposable
    {
        bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            hold.End();
        }
    }
}
