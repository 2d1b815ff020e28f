namespace Vantrel.Game.Player;

/// <summary>What a solid of the course is to the climber, by its tag.</summary>
public enum ClimbKind : byte
{
    /// <summary>Untagged: it only blocks.</summary>
    Other,
    /// <summary>"Field": a floor, landed on.</summary>
    Field,
    /// <summary>"Wall": grabbed from in front.</summary>
    Wall,
    /// <summary>"Object": a course object, landed on, grabbed, or bumped from below.</summary>
    Object,
    /// <summary>"NgHit": ends the run.</summary>
    Deadly,
}
