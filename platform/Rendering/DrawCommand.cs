using System.Numerics;

namespace Skyramp.Platform.Rendering;

public enum DrawOp : byte { Frame, BeginWorld, Mesh, EndWorld, Rect, RectOutline, Sector, Triangle, Text, PushClip, PopClip }

/// <summary>
/// One call a frame made on its renderer, kept so the next frame can be compared with it and drawn again
/// exactly. Fields a call does not use stay at their defaults, so equal calls compare equal.
/// </summary>
/// <param name="Item">The mesh of a mesh, the text of a text.</param>
/// <param name="Size">A text's size, a sector's radius, an outline's thickness.</param>
/// <param name="Radius">A fill's or an outline's corner radius.</param>
/// <param name="Start">A sector's first angle; <paramref name="End"/> its last.</param>
/// <param name="Pass">A world pass's index among the frame's passes.</param>
/// <param name="Unkept">A world pass whose meshes were drawn without being kept: it matches nothing.</param>
public readonly record struct DrawCommand(
    DrawOp Op, Color Color = default, RectF Rect = default, Matrix4x4 World = default, object? Item = null,
    Vector2 A = default, Vector2 B = default, Vector2 C = default, float Size = 0, float Radius = 0,
    float Start = 0, float End = 0, bool Bold = false, int Pass = 0, bool Unkept = false)
{
    /// <summary>
    /// The same call, its numbers equal to within a few units in their last place: a view that eases toward its
    /// place settles on two neighbouring values rather than one, and draws the same pixels from both.
    /// </summary>
    public bool Matches(in DrawCommand o) =>
        Op == o.Op && !Unkept && !o.Unkept && Color == o.Color && Bold == o.Bold && Pass == o.Pass && Equals(Item, o.Item)
        && Near(Rect.X, o.Rect.X) && Near(Rect.Y, o.Rect.Y) && Near(Rect.Width, o.Rect.Width) && Near(Rect.Height, o.Rect.Height)
        && Near(A, o.A) && Near(B, o.B) && Near(C, o.C) && Near(Size, o.Size) && Near(Radius, o.Radius)
        && Near(Start, o.Start) && Near(End, o.End) && Near(World, o.World);

    /// <summary>Equal but for rounding: a millionth of the larger, or of one.</summary>
    public static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    public static bool Near(Vector2 a, Vector2 b) => Near(a.X, b.X) && Near(a.Y, b.Y);
    public static bool Near(Vector3 a, Vector3 b) => Near(a.X, b.X) && Near(a.Y, b.Y) && Near(a.Z, b.Z);

    static bool Near(in Matrix4x4 a, in Matrix4x4 b) =>
        Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M13, b.M13) && Near(a.M14, b.M14)
        && Near(a.M21, b.M21) && Near(a.M22, b.M22) && Near(a.M23, b.M23) && Near(a.M24, b.M24)
        && Near(a.M31, b.M31) && Near(a.M32, b.M32) && Near(a.M33, b.M33) && Near(a.M34, b.M34)
        && Near(a.M41, b.M41) && Near(a.M42, b.M42) && Near(a.M43, b.M43) && Near(a.M44, b.M44);
}

/// <summary>The camera and the light of a world pass, as its frame began it.</summary>
public readonly record struct WorldPass(CameraView View, Vector3 SunDirection, Color SunColor, Color Ambient, Color FogColor, float FogDensity, Color SkyColor)
{
    public static WorldPass Of(CameraView view, RenderSettings s) =>
        new(view, s.SunDirection, s.SunColor, s.Ambient, s.FogColor, s.FogDensity, s.SkyColor);

    /// <summary>The same view and light, but for rounding (<see cref="DrawCommand.Matches"/>).</summary>
    public bool Matches(in WorldPass o) =>
        View with { Position = o.View.Position, Target = o.View.Target, Up = o.View.Up } == o.View
        && DrawCommand.Near(View.Position, o.View.Position) && DrawCommand.Near(View.Target, o.View.Target) && DrawCommand.Near(View.Up, o.View.Up)
        && this with { View = o.View } == o;

    public void CopyTo(RenderSettings s)
    {
        s.SunDirection = SunDirection;
        s.SunColor = SunColor;
        s.Ambient = Ambient;
        s.FogColor = FogColor;
        s.FogDensity = FogDensity;
        s.SkyColor = SkyColor;
    }
}
