using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>
/// The settings' graphics button: automatic, or one of the five levels, in turn. The choice is stored where the
/// quality governor reads it, which puts it in force on the next frame.
/// </summary>
public sealed class GraphicsChoice : Behaviour
{
    public static readonly string[] Names = ["GRAPHICS: AUTO", "GRAPHICS: LOWEST", "GRAPHICS: LOW", "GRAPHICS: MEDIUM", "GRAPHICS: HIGH", "GRAPHICS: ULTRA"];

    public Label? Text { get; set; }

    public int Choice => Math.Clamp(Engine.Prefs.GetInt(RenderQuality.ChoiceKey, 0), 0, Names.Length - 1);

    protected override void OnEnable() => Show();

    public void Next()
    {
        Engine.Prefs.SetInt(RenderQuality.ChoiceKey, (Choice + 1) % Names.Length);
        Show();
    }

    void Show()
    {
        if (Text != null) Text.Content = Names[Choice];
    }

    public static Button Build(GameObject parent, Action<UIRect> place, Color color)
    {
        GraphicsChoice? choice = null;
        var button = Ui.Button(parent, "Graphics", Names[0], () => choice?.Next(), place, color, 26);
        choice = button.GameObject.AddComponent(new GraphicsChoice { Text = button.GameObject.GetComponentInChildren<Label>() });
        return button;
    }
}
