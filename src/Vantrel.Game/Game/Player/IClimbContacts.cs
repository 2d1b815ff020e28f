using System.Numerics;

namespace Vantrel.Game.Player;

/// <summary>Receives the contacts that began in a step, after the rules have changed the body.</summary>
public interface IClimbContacts
{
    void OnClimbContact(ClimbOutcome outcome, ref ClimbBody body, in ClimbSolid solid, Vector3 point);
}
