using System.Numerics;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Play;

// Open-track pieces laid at run time: the endless mode's start and pool pieces.
public static partial class LevelBuilder
{
    /// <summary>
    /// Builds an open track's pieces under one holder, moved by <paramref name="at"/>; destroying the holder
    /// removes the piece, colliders and all.
    /// </summary>
    public static GameObject BuildPiece(GameObject parent, LevelData piece, Vector2 at, LevelTheme theme)
    {
        var holder = parent.Engine.CreateObject("Piece " + piece.Name, parent);
        foreach (var p in MergeGround([.. piece.Pieces.Select(p => Shift(p, at))])) Piece(holder, p, theme);
        return holder;
    }

    static LevelData.Piece Shift(LevelData.Piece p, Vector2 by) => p with
    {
        X = p.X + by.X,
        Y = p.Y + by.Y,
        Sets = p.Sets?.Select(set => set.Select(v => Shift(v, by)).ToList()).ToList(),
    };
}
