namespace Vantrel.Game.Player;

/// <summary>What a contact did to the climber.</summary>
public enum ClimbOutcome : byte
{
    /// <summary>Nothing (the climber stood, was lost, or the wall was behind it): the contact only blocks.</summary>
    None,
    /// <summary>The head met something from below: it only blocks.</summary>
    HeadBump,
    /// <summary>Stands on a floor or an object's top.</summary>
    Landed,
    /// <summary>Hangs on a wall or an object's side.</summary>
    Grabbed,
    /// <summary>Met something deadly.</summary>
    Deadly,
}
