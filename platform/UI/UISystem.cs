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
    /// <summary>Texts of the toasts on screen now.</summary>
    public IEnumerable<string> ActiveToasts => toasts.Select(t => t.Text);

    public void Focus(Selectable? target) => Focused = target;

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
            Focused = null; // the pointer took over; the focus frame would only distract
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
        if (Focused != null && (!Focused.CanInteract(this) || !Reachable(Focused))) Focused = null;
        var dir = NavDirection(input);
        if (dir != Vector2.Zero)
        {
            if (Focused == null) Focused = Candidates().OrderByDescending(s => s.FocusFirst).ThenBy(s => Center(s).Y).ThenBy(s => Center(s).X).FirstOrDefault();
            else if (!(dir.Y == 0 && Focused.OnMove((int)dir.X))) Focused = Best(Focused, dir) ?? Focused;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            var list = Candidates().OrderBy(s => Center(s).Y).ThenBy(s => Center(s).X).ToList();
            if (list.Count > 0) Focused = list[(Focused == null ? 0 : list.IndexOf(Focused) + 1) % list.Count];
        }
        if (Focused != null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadDown(GamepadButton.South)))
            Focused.OnSubmit();
    }

    Vector2 NavDirection(InputSystem input)
    {
        int d = 0;
        Vector2 v = Vector2.Zero;
        if (input.GetKey(Key.Up) || input.GetGamepad(GamepadButton.DpadUp) || input.PadAxis(GamepadAxis.LeftY) < -0.5f) { v = -Vector2.UnitY; d = 1; }
        else if (input.GetKey(Key.Down) || input.GetGamepad(GamepadButton.DpadDown) || input.PadAxis(GamepadAxis.LeftY) > 0.5f) { v = Vector2.UnitY; d = 2; }
        else if (input.GetKey(Key.Left) || input.GetGamepad(GamepadButton.DpadLeft) || input.PadAxis(GamepadAxis.LeftX) < -0.5f) { v = -Vector2.UnitX; d = 3; }
        else if (input.GetKey(Key.Right) || input.GetGamepad(GamepadButton.DpadRight) || input.PadAxis(GamepadAxis.LeftX) > 0.5f) { v = Vector2.UnitX; d = 4; }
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

    static Vector2 Center(Selectable s) => s.GameObject.GetComponent<UIRect>()?.Rect.Center ?? Vector2.Zero;

    Selectable? Best(Selectable from, Vector2 dir)
    {
        var origin = Center(from);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in Candidates())
        {
            if (s == from) continue;
            var d = Center(s) - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            var score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>Draws every canvas in order, then the toasts.</summary>
    internal void Draw(IRenderer r)
    {
        Layout();
        foreach (var it in items)
        {
            if (it.Alpha <= 0.003f) continue;
            it.Graphic.Draw(r, it.Rect.Scaled(it.Canvas.Scale), it.Canvas.Scale, it.Alpha);
            if (Focused != null && it.Graphic.GameObject == Focused.GameObject && it.Graphic == Focused.TargetGraphic)
                r.DrawRectOutline(it.Rect.Scaled(it.Canvas.Scale).Inset(-4 * it.Canvas.Scale), new Color(255, 214, 64), 4 * it.Canvas.Scale, 12 * it.Canvas.Scale);
        }
        DrawToasts(r);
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
