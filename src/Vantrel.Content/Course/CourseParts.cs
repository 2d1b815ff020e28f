using System.Numerics;
using Vantrel.Game.Course;
using T = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Content.Course;

/// <summary>The tower's measurements and the climb they are designed for.</summary>
public static class CourseMetrics
{
    /// <summary>Gravity of the project, units per second squared (straight down). With the jump speed of 7 a jump
    /// peaks 1.33 units up after 0.43 s; a second jump at the top adds as much again.</summary>
    public const float Gravity = 14.7f;

    /// <summary>Jump speed of the climber (units a second) along (±0.5, 1) normalised.</summary>
    public const float JumpSpeed = 7f;

    /// <summary>The climber's body box the parts are measured for (width, height).</summary>
    public const float BodyWidth = 0.5f, BodyHeight = 1f;

    /// <summary>Half the width of the shaft between the inner faces of the two side walls.</summary>
    public const float ShaftHalf = 2f;

    /// <summary>Thickness of the side walls.</summary>
    public const float SideWall = 1f;

    /// <summary>Depth of walls and floors along z (centred on the climber's plane z = 0).</summary>
    public const float Depth = 2f;

    /// <summary>Height at the top of every part kept free of everything but the side walls, so that parts can be
    /// stacked in any order: a climber always arrives in the next part from a side wall in open shaft.</summary>
    public const float OpenBand = 3f;
}

/// <summary>The fifteen hand-designed course parts. Index 0 starts the tower; 3, 5, 8, 10 and 14 carry needles (or
/// saws, or the spike ball).
/// Pieces are in the part's own coordinates: x across the shaft (side walls' inner faces at ±2), y up from the
/// part's base.</summary>
public static class CourseParts
{
    private const float S = CourseMetrics.ShaftHalf;

    private sealed class Draft
    {
        public readonly PartLayout L;
        public Draft(string name, float height, string look)
        {
            L = new PartLayout(name, height, look);
            // side walls, the whole height
            var wx = S + CourseMetrics.SideWall / 2;
            L.Pieces.Add(new Piece(PieceKind.Wall, -wx, height / 2, CourseMetrics.SideWall, height));
            L.Pieces.Add(new Piece(PieceKind.Wall, wx, height / 2, CourseMetrics.SideWall, height));
        }

        /// <summary>A floor slab from x0 to x1 whose top is at <paramref name="top"/>.</summary>
        public Draft Floor(float x0, float x1, float top, float thick = 0.3f)
        {
            L.Pieces.Add(new Piece(PieceKind.Floor, (x0 + x1) / 2, top - thick / 2, x1 - x0, thick));
            return this;
        }

        /// <summary>A ledge out of the left (side −1) or right (+1) wall.</summary>
        public Draft Ledge(int side, float width, float top) =>
            side < 0 ? Floor(-S, -S + width, top) : Floor(S - width, S, top);

        /// <summary>A climbable wall block (plain "Wall" geometry) given by its corners.</summary>
        public Draft Block(float x0, float y0, float x1, float y1)
        {
            L.Pieces.Add(new Piece(PieceKind.Wall, (x0 + x1) / 2, (y0 + y1) / 2, x1 - x0, y1 - y0));
            return this;
        }

        /// <summary>Needles along the face of a side wall from y0 to y1.</summary>
        public Draft WallNeedles(int side, float y0, float y1, float thick = 0.3f)
        {
            var x = side < 0 ? -S + thick / 2 : S - thick / 2;
            L.Pieces.Add(new Piece(PieceKind.Needle, x, (y0 + y1) / 2, thick, y1 - y0));
            return this;
        }

        /// <summary>Needles on top of a floor or block: a row from x0 to x1 standing on <paramref name="y"/>.</summary>
        public Draft FloorNeedles(float x0, float x1, float y, float tall = 0.35f)
        {
            L.Pieces.Add(new Piece(PieceKind.Needle, (x0 + x1) / 2, y + tall / 2, x1 - x0, tall));
            return this;
        }

        public Draft Obj(T type, float x, float y, float w, float h, int variants = 1, float moveDistance = 1f, float moveSpeed = 10f, params string[] texts)
        {
            L.Pieces.Add(new Piece(PieceKind.Object, x, y, w, h)
            {
                Type = type, Variants = variants, MoveDistance = moveDistance, MoveSpeed = moveSpeed, Texts = texts,
            });
            return this;
        }

        public Draft Coin(float x, float y) => Obj(T.COIN, x, y - 0.25f, 0.5f, 0.5f);

        public Draft CoinLine(float x0, float y0, float x1, float y1, int n)
        {
            for (var i = 0; i < n; i++)
            {
                var k = n == 1 ? 0.5f : i / (float)(n - 1);
                Coin(x0 + (x1 - x0) * k, y0 + (y1 - y0) * k);
            }
            return this;
        }

        /// <summary>Coins along an arc of the circle (cx, cy, r) from angle a0 to a1 (degrees, 0 = +x, 90 = up).</summary>
        public Draft CoinArc(float cx, float cy, float r, float a0, float a1, int n)
        {
            for (var i = 0; i < n; i++)
            {
                var a = (a0 + (a1 - a0) * (n == 1 ? 0.5f : i / (float)(n - 1))) * MathF.PI / 180f;
                Coin(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            }
            return this;
        }

        public Draft Magnet(float x, float y) => Obj(T.MAGNET, x, y - 0.3f, 0.6f, 0.6f);
    }

    private static List<PartLayout>? s_all;

    /// <summary>The parts, template index order.</summary>
    public static IReadOnlyList<PartLayout> All => s_all ??= Build();

    /// <summary>Template indices of the needle parts.</summary>
    public static readonly int[] NeedleParts = { 3, 5, 10, 14, 8 };

    private static List<PartLayout> Build()
    {
        var parts = new List<PartLayout>();

        // 0: the start. A wide floor to stand on, two easy ledges and a first line of coins.
        parts.Add(new Draft("Start", 12, "brick")
            .Floor(-S, S, 0.0f, 0.5f)
            .Ledge(1, 1.3f, 1.0f)
            .Ledge(-1, 1.3f, 2.4f)
            .Ledge(1, 1.3f, 3.8f)
            .Obj(T.CORN, 1.6f, 1.0f, 0.5f, 0.7f, variants: 2)
            .CoinLine(-0.8f, 1.6f, 0.8f, 2.6f, 4)
            .CoinArc(0f, 4.6f, 1.1f, 160f, 20f, 5)
            .L);

        // 1: rocks to stand on in the middle of the shaft.
        parts.Add(new Draft("Rocks", 11, "stone")
            .Obj(T.ROCK_BROWN, -0.9f, 1.2f, 1.0f, 0.8f, variants: 3)
            .Obj(T.ROCK_GRAY, 1.0f, 3.0f, 1.0f, 0.8f, variants: 3)
            .CoinArc(0f, 4.5f, 1.2f, 150f, 30f, 5)
            .L);

        // 2: a gate with one panel, then a double gate.
        parts.Add(new Draft("Gates", 12, "brick")
            .Obj(T.POWER, 0.3f, 1.2f, 1.4f, 1.4f, texts: "+1")
            .Ledge(-1, 1.2f, 2.9f)
            .Ledge(1, 1.2f, 4.8f)
            .Obj(T.POWER_DOUBLE, 0f, 6.0f, 3.0f, 1.3f, texts: new[] { "x2", "+3" })
            .CoinLine(-1.2f, 5.5f, 1.2f, 5.5f, 4)
            .L);

        // 3 (needles): needles on the left wall between a grabbable foot and a clear top; a block on the right,
        // high enough to jump out from under, to climb past them; a short strip high on the right wall.
        parts.Add(new Draft("NeedleWall", 12, "steel")
            .WallNeedles(-1, 1.8f, 3.4f)
            .Obj(T.WALL, 1.6f, 2.2f, 0.8f, 1.2f)
            .WallNeedles(1, 6.0f, 7.0f)
            .Coin(-0.6f, 3.0f)
            .Coin(-0.2f, 3.6f)
            .CoinArc(0f, 5.0f, 1.0f, 160f, 20f, 4)
            .L);

        // 4: sliding wooden boxes to ride across.
        parts.Add(new Draft("Boxes", 12, "wood")
            .Obj(T.WOOD_BOX, 0f, 1.5f, 1.2f, 0.8f, moveDistance: 0.8f, moveSpeed: 1.6f)
            .Obj(T.WOOD_BOX, 0f, 4.0f, 1.2f, 0.8f, moveDistance: 0.8f, moveSpeed: 2.0f)
            .CoinLine(-1.4f, 3.3f, 1.4f, 3.3f, 5)
            .L);

        // 5 (needles): a needle floor crossed on a wall block. The needles stop short of the block's edges, so that a
        // climber hanging from its top corner clears them, and the wall needles stand high enough that the jump
        // from there to the right wall passes under them: the narrow side of the block is no dead end.
        parts.Add(new Draft("NeedleFloor", 13, "steel")
            .Block(-0.4f, 0.8f, 0.4f, 3.4f)
            .FloorNeedles(-0.3f, 0.3f, 3.4f)
            .WallNeedles(1, 6.5f, 8.0f)
            .Magnet(-1.2f, 3.0f)
            .CoinArc(0f, 5.6f, 1.3f, 160f, 20f, 6)
            .L);

        // 6: fences and concrete blocks on ledges.
        parts.Add(new Draft("Fences", 12, "brick")
            .Ledge(-1, 1.4f, 2.8f)
            .Obj(T.FENCE, -1.2f, 2.8f, 1.2f, 0.8f, variants: 2)
            .Ledge(1, 1.4f, 4.8f)
            .Obj(T.CONCRETE, 1.3f, 4.8f, 1.0f, 0.8f, variants: 2)
            .CoinLine(-1.4f, 6.4f, 1.4f, 6.4f, 5)
            .L);

        // 7: barrels and cone-and-pole sets.
        parts.Add(new Draft("Barrels", 12, "wood")
            .Ledge(1, 1.4f, 2.8f)
            .Obj(T.WOOD_BARREL, 1.5f, 2.8f, 0.8f, 1.0f, variants: 2)
            .Ledge(-1, 1.4f, 5.0f)
            .Obj(T.CONE_AND_POLE, -1.5f, 5.0f, 0.8f, 1.0f)
            .CoinArc(0f, 4.2f, 1.0f, 200f, 340f, 5)
            .L);

        // 8 (needles): a saw between two needle strips.
        parts.Add(new Draft("SawGap", 13, "steel")
            .WallNeedles(-1, 2.0f, 4.2f)
            .WallNeedles(1, 3.4f, 5.6f)
            .Ledge(1, 1.3f, 2.8f)
            .Ledge(-1, 1.3f, 4.6f)
            .Obj(T.SAW, -0.9f, 7.2f, 0.9f, 0.9f, moveSpeed: 240f)
            .CoinLine(-0.6f, 3.6f, 0.6f, 3.6f, 3)
            .L);

        // 9: wall blocks to grab in the middle, with a propeller.
        parts.Add(new Draft("Pillars", 13, "stone")
            .Obj(T.WALL, -1.6f, 3.0f, 0.8f, 2.0f, variants: 2)
            .Obj(T.WALL, 1.6f, 5.6f, 0.8f, 2.0f, variants: 2)
            .Obj(T.PROPELLER, 0f, 8.0f, 0.7f, 0.7f)
            .CoinLine(-1.2f, 2.0f, -1.2f, 3.5f, 3)
            .CoinLine(1.2f, 2.0f, 1.2f, 3.5f, 3)
            .L);

        // 10 (needles): a rolling spike ball across the shaft. Turning as it rolls, it still leaves the wall faces
        // free; cross under it, or over it from a ledge or a wall grab just below its row while it rolls to the far
        // side. The left wall above the ledge stays clear: a climber who has gone over the ball lands there.
        parts.Add(new Draft("Roller", 13, "steel")
            .Ledge(-1, 0.9f, 3.0f)
            .Obj(T.NG_MOVE, 0f, 4.4f, 0.7f, 0.7f, moveDistance: 0.7f, moveSpeed: 1.5f)
            .Ledge(1, 1.2f, 6.4f)
            .CoinLine(-1.2f, 1.8f, 1.2f, 1.8f, 5)
            .L);

        // 11: a magnet and a cloud of coins in an open stretch.
        parts.Add(new Draft("CoinCloud", 12, "brick")
            .Magnet(0f, 1.6f)
            .CoinArc(0f, 3.2f, 1.3f, 0f, 360f, 10)
            .CoinLine(-1.2f, 5.2f, 1.2f, 5.2f, 4)
            .L);

        // 12: traffic cones on ledges, a wall block to the side.
        parts.Add(new Draft("Cones", 12, "brick")
            .Ledge(1, 1.5f, 2.8f)
            .Obj(T.CORN, 1.5f, 2.8f, 0.5f, 0.7f, variants: 2)
            .Obj(T.WALL, -1.6f, 4.2f, 0.8f, 1.8f)
            .Ledge(1, 1.5f, 5.4f)
            .CoinArc(0.2f, 3.0f, 1.0f, 120f, 60f, 3)
            .L);

        // 13: a boxes-and-rocks mix with a single gate.
        parts.Add(new Draft("Mix", 13, "wood")
            .Obj(T.WOOD_BOX, 0f, 1.4f, 1.2f, 0.8f, moveDistance: 0.7f, moveSpeed: 2.2f)
            .Obj(T.ROCK_GRAY, -1.2f, 3.4f, 1.0f, 0.8f, variants: 3)
            .Obj(T.POWER, 1.0f, 4.2f, 1.4f, 1.4f, texts: "+2")
            .CoinLine(-1.0f, 2.8f, 1.0f, 2.8f, 3)
            .L);

        // 14 (needles): two saws and needles to thread between; the low ledge is narrow, so that a climber
        // hanging below it can still jump out from under it. The saws stand off the lines up from the ledges: a
        // climber leaving a ledge never has to pass through a blade before its body turns solid.
        parts.Add(new Draft("SawTwins", 14, "steel")
            .WallNeedles(-1, 0.6f, 3.0f)
            .WallNeedles(1, 4.0f, 6.0f)
            .Ledge(1, 0.9f, 2.8f)
            .Obj(T.SAW, 1.0f, 9.6f, 0.8f, 0.8f, moveSpeed: -300f)
            .Ledge(-1, 1.2f, 5.0f)
            .Obj(T.SAW, -1.2f, 6.8f, 0.8f, 0.8f, moveSpeed: 300f)
            .CoinArc(0f, 4.2f, 0.8f, 200f, 340f, 4)
            .L);

        return parts;
    }
}
