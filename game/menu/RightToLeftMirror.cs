using System.Numerics;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>
/// Puts an element of a table row on the other side of its parent while the labels show Arabic, so the row
/// reads from the right (name at the right, value at the left), and back again in English. A label's
/// alignment turns with it.
/// </summary>
public sealed class RightToLeftMirror : Behaviour
{
    UIRect rect = null!;
    Label? label;
    Vector2 anchorMin, anchorMax, pivot, position;
    TextAlign align;
    int revision = -1;

    /// <summary>Whether the element stands mirrored now.</summary>
    public bool Mirrored { get; private set; }

    protected override void Awake()
    {
        rect = GetComponent<UIRect>()!;
        label = GetComponent<Label>();
        (anchorMin, anchorMax, pivot, position) = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition);
        if (label != null) align = label.Align;
    }

    // On enable as well as every frame: a panel opened after a language change is laid out before it is drawn.
    protected override void OnEnable() => Follow();
    protected override void Update() => Follow();

    void Follow()
    {
        if (Engine.UI.LanguageRevision == revision) return;
        revision = Engine.UI.LanguageRevision;
        Mirrored = Lang.Current(Engine) == Lang.Arabic;
        static Vector2 Flip(Vector2 v) => v with { X = 1 - v.X };
        rect.AnchorMin = Mirrored ? Flip(anchorMax) : anchorMin;
        rect.AnchorMax = Mirrored ? Flip(anchorMin) : anchorMax;
        rect.Pivot = Mirrored ? Flip(pivot) : pivot;
        rect.AnchoredPosition = Mirrored ? position with { X = -position.X } : position;
        if (label != null)
        {
            label.Align = !Mirrored ? align : align switch { TextAlign.Left => TextAlign.Right, TextAlign.Right => TextAlign.Left, _ => align };
            // The side is chosen here: a figure with an Arabic unit stays in the column of the bare numbers.
            label.PhysicalAlign = Mirrored;
        }
    }
}
