namespace Skyramp.Platform.Input;

/// <summary>
/// F11 or Alt+Enter asks for full screen. The keys of the shortcut are taken out of the game's input until
/// they are let go, so the Enter of Alt+Enter never presses a focused button.
/// </summary>
public sealed class FullscreenShortcut
{
    readonly HashSet<Key> taken = [];

    /// <summary>Removes the shortcut's presses and releases from <paramref name="events"/>; true when it was pressed.</summary>
    public bool Filter(List<InputEvent> events, bool altHeld)
    {
        var asked = false;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Control != InputControl.Key) continue;
            var key = (Key)e.Code;
            if (e.Pressed && (key == Key.F11 || (key == Key.Enter && altHeld)))
            {
                asked = true;
                taken.Add(key);
            }
            else if (!e.Pressed && taken.Remove(key)) { }
            else continue;
            events.RemoveAt(i--);
        }
        return asked;
    }

    /// <summary>The key belongs to the shortcut until it is let go: the game must not see it held.</summary>
    public bool Hides(Key key) => taken.Contains(key);
}
