using System.Numerics;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

/// <summary>The look of a level: sky, light, fog and the colours of its track. Scenery is picked by <see cref="Name"/>.</summary>
public sealed record LevelTheme(
    string Name, Color Sky, Color Top, Color Side, Color Ramp, Color Block, Color Fog, float FogDensity,
    Color Ambient, Color Sun, Vector3 SunDirection, Color Floor, float FloorY)
{
    public static LevelTheme Of(string name) => name switch
    {
        // Turquoise sea all round, sand on top of the causeway, wooden ramps.
        "island" => new("island", new(112, 196, 246), new(238, 220, 168), new(196, 160, 110), new(176, 122, 74), new(40, 110, 170),
            new(176, 222, 246), 0.0035f, new(120, 130, 150), new(255, 248, 232), new(-0.3f, -1f, -0.45f), new(38, 168, 196), -1.1f),
        // Low sun behind red spires, a canyon floor far below the pillars.
        "sunset" => new("sunset", new(250, 164, 112), new(206, 112, 78), new(138, 70, 64), new(240, 168, 60), new(120, 60, 90),
            new(246, 176, 132), 0.0045f, new(150, 110, 120), new(255, 210, 160), new(0.55f, -0.6f, -0.5f), new(96, 50, 56), -30f),
        // Moonlight from the camera's side, so lamps and signals facing the player read as lit against the dark.
        "night" => new("night", new(8, 12, 30), new(88, 94, 118), new(42, 46, 64), new(110, 100, 150), new(52, 82, 128),
            new(12, 16, 34), 0.009f, new(72, 80, 118), new(150, 160, 210), new(-0.25f, -0.55f, -0.8f), new(22, 26, 40), -3f),
        // A dirt track in an arena: concrete sides, red kickers.
        "stadium" => new("stadium", new(140, 196, 250), new(150, 102, 70), new(150, 150, 160), new(214, 60, 56), new(60, 70, 150),
            new(196, 214, 236), 0.003f, new(118, 124, 146), new(255, 246, 230), new(-0.4f, -1f, -0.3f), new(88, 140, 70), -3f),
        _ => new("desert", new(132, 186, 240), new(238, 206, 150), new(214, 170, 110), new(230, 120, 40), new(40, 110, 170),
            new(206, 218, 236), 0.004f, new(114, 120, 140), new(255, 246, 230), new(-0.4f, -1f, -0.3f), new(208, 164, 106), -3f),
    };

    public void Apply(RenderSettings rs)
    {
        rs.SkyColor = Sky;
        rs.FogColor = Fog;
        rs.FogDensity = FogDensity;
        rs.Ambient = Ambient;
        rs.SunColor = Sun;
        rs.SunDirection = Vector3.Normalize(SunDirection);
    }
}
