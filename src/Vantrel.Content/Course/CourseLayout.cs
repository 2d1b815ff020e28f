using System.Numerics;
using Vantrel.Game.Course;

namespace Vantrel.Content.Course;

/// <summary>What a piece of a course part is to the climber.</summary>
public enum PieceKind
{
    /// <summary>A floor tagged "Field": landed on from above.</summary>
    Floor,
    /// <summary>A climbable wall tagged "Wall".</summary>
    Wall,
    /// <summary>Needles tagged "NgHit": deadly.</summary>
    Needle,
    /// <summary>A course object (<see cref="StageObj"/>).</summary>
    Object,
}

/// <summary>One piece of a course part. Floors, walls and needles are boxes given by their centre and size in the
/// x–y plane; an object stands on its bottom centre (<see cref="X"/>, <see cref="Y"/>) with its size box
/// <see cref="W"/> × <see cref="H"/>.</summary>
public sealed record Piece(PieceKind Kind, float X, float Y, float W, float H)
{
    public StageObj.ObjType Type { get; init; }

    /// <summary>Model variant count of an object.</summary>
    public int Variants { get; init; } = 1;

    /// <summary>Sliding kinds: half-amplitude along x (units) and phase speed (radians a second); spinning kinds:
    /// degrees a second.</summary>
    public float MoveDistance { get; init; } = 1f;
    public float MoveSpeed { get; init; } = 10f;

    /// <summary>Gate panel texts (one per panel).</summary>
    public string[] Texts { get; init; } = Array.Empty<string>();

    /// <summary>Set on objects the climber dies on (their collider parts are tagged "NgHit").</summary>
    public bool Deadly => Kind == PieceKind.Needle || (Kind == PieceKind.Object && Type is StageObj.ObjType.SAW or StageObj.ObjType.NG_MOVE);

    /// <summary>Coins and magnets: picked up on contact.</summary>
    public bool IsPickup => Kind == PieceKind.Object && Type is StageObj.ObjType.COIN or StageObj.ObjType.MAGNET;

    /// <summary>Objects the climber passes through, collecting or breaking them: coins, magnets, gates, rocks,
    /// concrete and fences. The others are solid (stood on, grabbed, or deadly).</summary>
    public bool PassThrough => Kind == PieceKind.Object && Type is StageObj.ObjType.COIN or StageObj.ObjType.MAGNET
        or StageObj.ObjType.POWER or StageObj.ObjType.POWER_DOUBLE or StageObj.ObjType.ROCK_BROWN or StageObj.ObjType.ROCK_GRAY
        or StageObj.ObjType.CONCRETE or StageObj.ObjType.FENCE;

    /// <summary>Gates: triggers that break on touch.</summary>
    public bool IsGate => Kind == PieceKind.Object && Type is StageObj.ObjType.POWER or StageObj.ObjType.POWER_DOUBLE;

    /// <summary>Solid box in the x–y plane at rest: (min x, min y, max x, max y).</summary>
    public Vector4 Box => Kind == PieceKind.Object
        ? new Vector4(X - W / 2, Y, X + W / 2, Y + H)
        : new Vector4(X - W / 2, Y - H / 2, X + W / 2, Y + H / 2);
}

/// <summary>A hand-designed stretch of tower: its height (between its two size markers) and its pieces, in the
/// part's own coordinates (x across the shaft, y up from the part's base).</summary>
public sealed class PartLayout
{
    public PartLayout(string name, float height, string look)
    {
        Name = name;
        Height = height;
        Look = look;
    }

    public string Name { get; }
    public float Height { get; }

    /// <summary>Theme of the part's walls ("brick", "wood", "steel", "stone").</summary>
    public string Look { get; }

    public List<Piece> Pieces { get; } = new();
    /// <summary>The part carries something deadly: needles, a saw or the spike ball. Only such parts are kept out
    /// of the low tower.</summary>
    public bool HasNeedles => Pieces.Exists(p => p.Deadly);
}
