using System.Collections;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Flow;

/// <summary>Base of the game's own components: runs an action after a delay of game time.</summary>
public class BehaviourBase : Behaviour
{
    /// <summary>Waits <paramref name="_wait"/> seconds of game time, then invokes <paramref name="_act"/> once.
    /// Stops (and never invokes) if the object is disabled or destroyed first.</summary>
    public void WaitAfterExec(float _wait, Action _act)
    {
        StartCoroutine(_WaitAfterExec(_wait, _act));
    }

    private static IEnumerator _WaitAfterExec(float _wait, Action _act)
    {
        yield return new WaitForSeconds(_wait);
        _act();
    }
}
