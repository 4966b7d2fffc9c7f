using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;

namespace Skyramp.Platform.UI;

/// <summary>
/// Lays out every canvas, routes the pointer to the topmost element under it, moves the keyboard and
/// game-pad focus between buttons, and draws the interface and toasts over the world.
/// </summary>
public sealed class UISystem
{
    readonly record struct Item(Graphic Graphic, RectF Rect, float Alpha, bool Blocks, Canvas Canvas);

    readonly Engine engine;
    readonly List<Item> items = [];
    readonly List<(string Text, double Until, double Shown)> toasts = [];
    IPointerHandler? pressed;
    Selectable? hovered;
    double nextRepeat;
    int heldDirection;
    bool gameHeld;

    internal UISystem(Engine engine) => this.engine = engine;

    public Selectable? Focused { get; private set; }
    /// <summary>The focus ring is on screen; the pointer hides it until a key or pad moves again.</summary>
    public bool FocusShown { get; private set; }
    /// <summary>Texts of the toasts on screen now.</summary>
    public IEnumerable<string> ActiveToasts => toasts.Select(t => t.Text);

    public void Focus(Selectable? target)
    {
        Focused = target;
        FocusShown = target != null;
    }

    /// <summary>Turns label content into the player's language; none shows content as written.</summary>
    public Func<string, string>? Translator { get; private set; }
    /// <summary>Counts changes of translator, so labels know to translate again.</summary>
    public int LanguageRevision { get; private set; }

    public void SetTranslator(Func<string, string>? translator)
    {
        Translator = translator;
        LanguageRevision++;
    }

    /// <summary>A short message at the bottom of the screen for <paramref name="seconds"/> of real time.</summary>
    public void ShowToast(string text, float seconds = 2f)
    {
        var now = engine.Time.UnscaledTime;
        toasts.RemoveAll(t => t.Text == text);
        toasts.Add((text, now + seconds, now));
    }

    internal bool GroupAllows(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } g && (!g.Interactable || !g.BlocksRaycasts || g.Alpha <= 0.01f)) return false;
        return true;
    }

    readonly List<Canvas> canvases = [];

    void Layout()
    {
        items.Clear();
        canvases.Clear();
        if (engine.Registered(typeof(Canvas)) is { } all)
            foreach (var c in all)
                if (c is Canvas canvas && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) canvases.Add(canvas);
        // Stable: canvases of one sort order keep their creation order.
        for (int i = 1; i < canvases.Count; i++)
            for (int j = i; j > 0 && canvases[j - 1].SortOrder > canvases[j].SortOrder; j--)
                (canvases[j - 1], canvases[j]) = (canvases[j], canvases[j - 1]);
        foreach (var canvas in canvases)
        {
            canvas.Fit(engine.Renderer.Width, engine.Renderer.Height);
            Walk(canvas.GameObject, canvas.Bounds, 1f, true, canvas);
        }
    }

    void Walk(GameObject go, RectF parentRect, float alpha, bool blocks, Canvas canvas)
    {
        var rect = parentRect;
        if (go.GetComponent<UIRect>() is { } ui && go.GetComponent<Canvas>() == null)
        {
            rect = ui.Compute(parentRect);
            ui.Rect = rect;
        }
        if (go.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            blocks &= group.BlocksRaycasts;
        }
        foreach (var c in go.Components)
            if (c is Graphic g && !g.IsDestroyed) items.Add(new Item(g, rect, alpha, blocks, canvas));
        foreach (var child in go.Transform.Children)
            if (child.GameObject.ActiveSelf) Walk(child.GameObject, rect, alpha, blocks, canvas);
    }

    Item? HitAt(Vector2 screen)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Graphic.RaycastTarget || !it.Blocks || (gameHeld && !it.Canvas.ShownOverHold)) continue;
            if (it.Rect.Scaled(it.Canvas.Scale).Contains(screen)) return it;
        }
        return null;
    }

    IPointerHandler? HandlerAt(Vector2 screen, out Canvas? canvas)
    {
        canvas = null;
        if (HitAt(screen) is not { } hit) return null;
        canvas = hit.Canvas;
        for (var t = hit.Graphic.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Selectable s) return s.CanInteract(this) ? s : null;
                if (c is IPointerHandler h && c is Behaviour b && b.IsActiveAndEnabled) return h;
            }
        }
        return null;
    }

    static Vector2 ToCanvas(Vector2 screen, Canvas? canvas) => canvas == null ? screen : screen / canvas.Scale;

    /// <summary>
    /// Pointer and focus handling; runs each frame before the behaviours' updates. While the game is held
    /// only canvases shown over the hold take the pointer and focus.
    /// </summary>
    internal void ProcessInput(bool held = false)
    {
        gameHeld = held;
        Layout();
        if (held && pressed is Component { IsDestroyed: false } p0 && p0.GameObject.GetComponentInParent<Canvas>() is not { ShownOverHold: true })
        {
            // A press the game took before the hold began never becomes a click.
            if (pressed is Selectable ps0) ps0.IsPressed = false;
            pressed = null;
        }
        var input = engine.Input;
        var pos = input.MousePosition;
        var handler = HandlerAt(pos, out var canvas);
        var over = handler as Selectable;
        if (hovered != over)
        {
            if (hovered != null) hovered.IsPointerOver = false;
            hovered = over;
        }
        if (hovered != null) hovered.IsPointerOver = true;

        if (input.GetMouseButtonDown(MouseButton.Left) && pos.X >= 0)
        {
            pressed = handler;
            // The pointer took over: the ring would only distract, but the keys carry on from what was clicked.
            if (handler is Selectable { Navigable: true } clicked) Focused = clicked;
            FocusShown = false;
            if (pressed is Selectable ps) ps.IsPressed = true;
            pressed?.OnPointerDown(ToCanvas(pos, canvas));
        }
        else if (pressed != null && input.GetMouseButton(MouseButton.Left))
        {
            if (input.MouseDelta != Vector2.Zero)
            {
                var c = (pressed as Component)?.GameObject.GetComponentInParent<Canvas>();
                pressed.OnDrag(ToCanvas(pos, c), ToCanvas(input.MouseDelta, c));
            }
        }
        else if (pressed != null)
        {
            var p = pressed;
            pressed = null;
            if (p is Selectable ps) ps.IsPressed = false;
            var c = (p as Component)?.GameObject.GetComponentInParent<Canvas>();
            var alive = p is not Behaviour b || b.IsActiveAndEnabled;
            if (alive) p.OnPointerUp(ToCanvas(pos, c), stillOver: handler == p);
        }
        Navigate(input);
    }

    void Navigate(InputSystem input)
    {
        ForgetReleased(input);
        if (Focused != null && !StillFocusable(Focused)) Focused = null;
        if (Focused == null && FirstFocus() is { } first)
        {
            // A screen opened: its main action shows the focus at once, and whatever was held when it opened
            // (gas and jump through a crash) is no press for it until let go.
            Focused = first;
            FocusShown = true;
            RememberHeld(input);
        }
        var dir = NavDirection(input);
        var tab = Pressed(input, Key.Tab);
        var submit = Pressed(input, Key.Enter) || Pressed(input, Key.Space) || Pressed(input, GamepadButton.South);
        if (Focused != null && !FocusShown && (dir != Vector2.Zero || tab || submit))
        {
            // After the pointer the first key only brings the focus back into view, so it never presses unseen.
            FocusShown = true;
            return;
        }
        if (dir != Vector2.Zero)
        {
            if (Focused == null) Focused = Candidates().OrderBy(s => Center(s).Y).ThenBy(s => Center(s).X).FirstOrDefault();
            else if (!(dir.Y == 0 && Focused.OnMove((int)dir.X))) Focused = Best(Focused, dir) ?? Focused;
            FocusShown = Focused != null;
        }
        if (tab)
        {
            var list = Candidates().OrderBy(s => Center(s).Y).ThenBy(s => Center(s).X).ToList();
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            if (list.Count > 0)
            {
                var at = Focused == null ? -1 : list.IndexOf(Focused);
                Focused = at < 0 ? list[back ? ^1 : 0] : list[(at + (back ? list.Count - 1 : 1)) % list.Count];
                FocusShown = true;
            }
        }
        if (Focused != null && submit && Focused.CanInteract(this)) Focused.OnSubmit();
    }

    /// <summary>
    /// Still on screen and usable by the pointer. A control that only turned non-interactable (the bike on show
    /// in the garage) keeps the focus, so the player does not lose their place by pressing it.
    /// </summary>
    bool StillFocusable(Selectable s) => s.IsActiveAndEnabled && GroupAllows(s.GameObject) && Reachable(s);

    /// <summary>The screen's main action, else its first control in reading order; never one that spends coins or plays a video.</summary>
    Selectable? FirstFocus() =>
        Candidates().Where(s => !s.Spends).OrderByDescending(s => s.FocusFirst).ThenBy(s => Center(s).Y).ThenBy(s => Center(s).X).FirstOrDefault();

    // Keys, pad buttons and stick directions held when the focus last moved to a new screen.
    readonly HashSet<Key> heldKeys = [];
    readonly HashSet<GamepadButton> heldPad = [];
    readonly HashSet<int> heldStick = [];
    static readonly Key[] NavKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Enter, Key.Space];
    static readonly GamepadButton[] NavPad = [GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight, GamepadButton.South];

    void RememberHeld(InputSystem input)
    {
        foreach (var k in NavKeys) if (input.GetKey(k) && !input.GetKeyDown(k)) heldKeys.Add(k);
        foreach (var b in NavPad) if (input.GetGamepad(b) && !input.GetGamepadDown(b)) heldPad.Add(b);
        for (int d = 1; d <= 4; d++) if (Stick(input, d)) heldStick.Add(d);
    }

    void ForgetReleased(InputSystem input)
    {
        heldKeys.RemoveWhere(k => !input.GetKey(k));
        heldPad.RemoveWhere(b => !input.GetGamepad(b));
        heldStick.RemoveWhere(d => !Stick(input, d));
    }

    bool Held(InputSystem input, Key k) => input.GetKey(k) && !heldKeys.Contains(k);
    bool Held(InputSystem input, GamepadButton b) => input.GetGamepad(b) && !heldPad.Contains(b);
    bool Pressed(InputSystem input, Key k) => input.GetKeyDown(k) && !heldKeys.Contains(k);
    bool Pressed(InputSystem input, GamepadButton b) => input.GetGamepadDown(b) && !heldPad.Contains(b);

    // 1 up, 2 down, 3 left, 4 right.
    static bool Stick(InputSystem input, int d) => d switch
    {
        1 => input.PadAxis(GamepadAxis.LeftY) < -0.5f,
        2 => input.PadAxis(GamepadAxis.LeftY) > 0.5f,
        3 => input.PadAxis(GamepadAxis.LeftX) < -0.5f,
        _ => input.PadAxis(GamepadAxis.LeftX) > 0.5f,
    };

    bool Toward(InputSystem input, int d, Key key, GamepadButton pad) =>
        Held(input, key) || Held(input, pad) || (Stick(input, d) && !heldStick.Contains(d));

    Vector2 NavDirection(InputSystem input)
    {
        int d = 0;
        Vector2 v = Vector2.Zero;
        if (Toward(input, 1, Key.Up, GamepadButton.DpadUp)) { v = -Vector2.UnitY; d = 1; }
        else if (Toward(input, 2, Key.Down, GamepadButton.DpadDown)) { v = Vector2.UnitY; d = 2; }
        else if (Toward(input, 3, Key.Left, GamepadButton.DpadLeft)) { v = -Vector2.UnitX; d = 3; }
        else if (Toward(input, 4, Key.Right, GamepadButton.DpadRight)) { v = Vector2.UnitX; d = 4; }
        var now = engine.Time.UnscaledTime;
        if (d == 0) { heldDirection = 0; return Vector2.Zero; }
        if (d != heldDirection) { heldDirection = d; nextRepeat = now + 0.4; return v; }
        if (now >= nextRepeat) { nextRepeat = now + 0.12; return v; }
        return Vector2.Zero;
    }

    IEnumerable<Selectable> Candidates() =>
        engine.ComponentsOf<Selectable>().Where(s => s.Navigable && s.CanInteract(this) && Reachable(s));

    /// <summary>Visible to the pointer at its centre: not hidden behind a panel drawn over it.</summary>
    bool Reachable(Selectable s)
    {
        if (s.GameObject.GetComponent<UIRect>() is not { } ui) return false;
        var canvas = s.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        var hit = HitAt(ui.Rect.Center * canvas.Scale);
        if (hit == null) return false;
        for (var t = hit.Value.Graphic.Transform; t != null; t = t.Parent)
            if (t.GameObject == s.GameObject) return true;
        return false;
    }

    static RectF RectOf(Selectable s) => s.GameObject.GetComponent<UIRect>()?.Rect ?? default;
    static Vector2 Center(Selectable s) => RectOf(s).Center;

    /// <summary>
    /// The nearest control in a direction, measured between the controls' rectangles: the gap along the
    /// direction plus twice the gap across it, so a wide bar straight below beats a small button off to the side.
    /// </summary>
    Selectable? Best(Selectable from, Vector2 dir)
    {
        var a = RectOf(from);
        var origin = a.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in Candidates())
        {
            if (s == from) continue;
            var b = RectOf(s);
            if (Vector2.Dot(b.Center - origin, dir) <= 1f) continue;
            float along, across, offset;
            if (dir.X != 0)
            {
                along = dir.X > 0 ? b.X - (a.X + a.Width) : a.X - (b.X + b.Width);
                across = Gap(a.Y, a.Y + a.Height, b.Y, b.Y + b.Height);
                offset = MathF.Abs(b.Center.Y - origin.Y);
            }
            else
            {
                along = dir.Y > 0 ? b.Y - (a.Y + a.Height) : a.Y - (b.Y + b.Height);
                across = Gap(a.X, a.X + a.Width, b.X, b.X + b.Width);
                offset = MathF.Abs(b.Center.X - origin.X);
            }
            // Overlapping rectangles (a card over its row) count as touching; the centres break ties.
            var score = Math.Max(0, along) + 2f * across + 0.01f * offset;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static float Gap(float a0, float a1, float b0, float b1) => Math.Max(0, Math.Max(b0 - a1, a0 - b1));

    int firstDrawn;
    bool laidOut;

    /// <summary>
    /// Lays the interface out for the frame about to be drawn; true when one of its fills hides the whole window
    /// (a test ad's page), so that neither the world nor the interface under it need be drawn.
    /// </summary>
    internal bool LayOutForDrawing(IRenderer r)
    {
        Layout();
        laidOut = true;
        firstDrawn = 0;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Graphic is Image image && image.HidesWindow(it.Rect.Scaled(it.Canvas.Scale), it.Canvas.Scale, it.Alpha, r.Width, r.Height))
            {
                firstDrawn = i;
                return true;
            }
        }
        return false;
    }

    /// <summary>Draws every canvas in order, the focus ring over its canvas, then the toasts.</summary>
    internal void Draw(IRenderer r)
    {
        if (!laidOut) LayOutForDrawing(r);
        laidOut = false;
        Item? ring = null;
        for (int i = firstDrawn; i < items.Count; i++)
        {
            var it = items[i];
            if (ring is { } pending && pending.Canvas != it.Canvas) { DrawFocusRing(r, pending); ring = null; }
            if (it.Alpha <= 0.003f) continue;
            it.Graphic.Draw(r, it.Rect.Scaled(it.Canvas.Scale), it.Canvas.Scale, it.Alpha);
            if (FocusShown && Focused != null && it.Graphic.GameObject == Focused.GameObject && ring == null
                && (Focused.TargetGraphic == null || it.Graphic == Focused.TargetGraphic))
                ring = it;
        }
        if (ring is { } last) DrawFocusRing(r, last);
        DrawToasts(r);
    }

    /// <summary>A white ring with a dark edge, drawn after the rest of its canvas so nothing covers it, on any button colour.</summary>
    static void DrawFocusRing(IRenderer r, Item it)
    {
        var s = it.Canvas.Scale;
        var rect = it.Rect.Scaled(s);
        r.DrawRectOutline(rect.Inset(-9 * s), new Color(10, 12, 20, 200).WithAlpha(it.Alpha * 0.8f), 4 * s, 20 * s);
        r.DrawRectOutline(rect.Inset(-6 * s), Color.White.WithAlpha(it.Alpha), 4 * s, 17 * s);
    }

    void DrawToasts(IRenderer r)
    {
        var now = engine.Time.UnscaledTime;
        toasts.RemoveAll(t => t.Until <= now);
        if (toasts.Count == 0) return;
        var scale = Math.Min(r.Width / 1280f, r.Height / 720f);
        var y = r.Height - 90 * scale;
        foreach (var (text, until, shown) in toasts.AsEnumerable().Reverse())
        {
            var alpha = (float)Math.Clamp(Math.Min((until - now) / 0.3, (now - shown) / 0.15), 0, 1);
            var shaped = Text.ArabicShaper.Shape(text);
            var size = 24 * scale;
            var m = r.MeasureText(shaped, size);
            var box = new RectF((r.Width - m.X) / 2 - 24 * scale, y - 12 * scale, m.X + 48 * scale, size + 24 * scale);
            r.DrawRect(box, new Color(20, 20, 24, 225).WithAlpha(alpha), 16 * scale);
            r.DrawText(shaped, new Vector2(box.X + 24 * scale, box.Y + 12 * scale), size, Color.White.WithAlpha(alpha));
            y -= box.Height + 10 * scale;
        }
    }
}
