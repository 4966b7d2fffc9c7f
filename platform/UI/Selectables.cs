using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Platform.UI;

/// <summary>Receives the pointer: press, drag and release over the element (touch-style controls, drag-to-turn views).</summary>
public interface IPointerHandler
{
    void OnPointerDown(Vector2 canvasPosition) { }
    void OnDrag(Vector2 canvasPosition, Vector2 canvasDelta) { }
    void OnPointerUp(Vector2 canvasPosition, bool stillOver) { }
}

/// <summary>An element the player can point at or move the keyboard and game-pad focus to.</summary>
public abstract class Selectable : Behaviour, IPointerHandler
{
    public bool Interactable { get; set; } = true;
    /// <summary>False for on-screen game controls, which the focus should skip.</summary>
    public bool Navigable { get; set; } = true;
    /// <summary>The screen's main action: it takes the focus as its screen opens.</summary>
    public bool FocusFirst { get; set; }
    /// <summary>Costs coins or plays a video: never given a screen's first focus, so a stray press cannot spend.</summary>
    public bool Spends { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightTint { get; set; } = new(235, 235, 235);
    public Color PressedTint { get; set; } = new(200, 200, 200);
    public Color DisabledTint { get; set; } = new(160, 160, 160, 200);

    public bool IsPointerOver { get; internal set; }
    /// <summary>Held down by the pointer or by a held control button.</summary>
    public bool IsPressed { get; internal set; }
    public bool IsFocused => Engine.UI.Focused == this && Engine.UI.FocusShown;

    /// <summary>The graphic that shows the state; the first on the object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    internal bool CanInteract(UISystem ui) => Interactable && IsActiveAndEnabled && ui.GroupAllows(GameObject);

    protected internal override void LateUpdate()
    {
        var target = TargetGraphic ??= GameObject.GetComponent<Graphic>();
        if (target == null) return;
        target.Tint = !Interactable ? DisabledTint : IsPressed ? PressedTint : IsPointerOver || IsFocused ? HighlightTint : NormalTint;
    }

    public virtual void OnPointerDown(Vector2 canvasPosition) { }
    public virtual void OnDrag(Vector2 canvasPosition, Vector2 canvasDelta) { }
    public virtual void OnPointerUp(Vector2 canvasPosition, bool stillOver) { }

    /// <summary>The focus pressed submit (Enter, game-pad south) on this element.</summary>
    protected internal virtual void OnSubmit() { }
    /// <summary>Left or right while focused; true when used (a slider), so focus does not move.</summary>
    protected internal virtual bool OnMove(int direction) => false;
}

public sealed class Button : Selectable
{
    public event Action? OnClick;

    /// <summary>Runs the click as the player would, if the button can be used now.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick?.Invoke();
    }

    public override void OnPointerUp(Vector2 canvasPosition, bool stillOver)
    {
        if (stillOver) Click();
    }

    protected internal override void OnSubmit() => Click();
}

/// <summary>A horizontal value bar with a handle: drag it, click along it, or move it with left and right.</summary>
public sealed class Slider : Selectable
{
    float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public float KeyStep { get; set; } = 0.1f;
    public Image? Fill { get; set; }
    public UIRect? Handle { get; set; }
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);

    /// <summary>Sets the value without raising the change event (loading a setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) { Refresh(); return; }
        value = v;
        Refresh();
        if (notify) OnValueChanged?.Invoke(v);
    }

    void Refresh()
    {
        if (Fill != null) Fill.FillAmount = NormalizedValue;
        if (Handle != null)
        {
            var n = NormalizedValue;
            Handle.AnchorMin = Handle.AnchorMax = new Vector2(n, 0.5f);
        }
    }

    protected internal override void Awake() => Refresh();

    public override void OnPointerDown(Vector2 p) => SetFromPointer(p);
    public override void OnDrag(Vector2 p, Vector2 delta) => SetFromPointer(p);

    void SetFromPointer(Vector2 p)
    {
        var rect = GameObject.GetComponent<UIRect>()?.Rect ?? default;
        if (rect.Width <= 0) return;
        Value = MinValue + (MaxValue - MinValue) * Math.Clamp((p.X - rect.X) / rect.Width, 0f, 1f);
    }

    protected internal override bool OnMove(int direction)
    {
        Value += direction * KeyStep * (MaxValue - MinValue);
        return true;
    }
}
