/*
 * OnEnable picks a promo, fills the card from it and keeps its index, which OpenLink uses so that
 * the link matches the card shown.
 */
using Skyramp.Platform.Core;
using Skyramp.Platform.Os;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>The cross-promotion card: one of the studio's other games, picked at random each time it shows.</summary>
public sealed class CpController : Behaviour
{
    public MenuLinks.Promo[] promos = [];
    public Image? cpImageObject;
    public Label? titleText;
    public Func<int, int> Pick = n => Random.Shared.Next(n);
    int index = -1;

    protected override void OnEnable()
    {
        // With no promos the index stays -1 and OpenLink does nothing.
        if (promos.Length == 0) return;
        // Pick can be replaced from outside, so its answer is held within the array.
        index = Math.Clamp(Pick(promos.Length), 0, promos.Length - 1);
        var promo = promos[index];
        if (cpImageObject != null) cpImageObject.Color = ParseColour(promo.Colour);
        if (titleText != null) titleText.Content = promo.Title;
    }

    public void OpenLink()
    {
        if (index >= 0) Links.Open(promos[index].Link);
    }

    /// <summary>
    /// Accepts only "#RRGGBB": "#FF8000" gives 255, 128, 0. Anything else gets the dark blue.
    /// </summary>
    static Color ParseColour(string hex)
    {
        if (hex.Length == 7 && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v))
            return new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return new Color(40, 60, 110);
    }
}
