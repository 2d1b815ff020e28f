/*
 * Loads a prefab once in Start, then Update drops randomly turned copies of it under its own
 * object and kicks each one upward, for as long as the running clock is within three seconds. If
 * the prefab is null, both timers still run and nothing is spawned.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Game.Course.Effects;

/// <summary>A burst of little stick-men thrown up from its object for three seconds.</summary>
public class BattleEffect : Behaviour
{
    public const string PLAYER_PREF = "StickManEffect";
    public GameObject? playerPref;
    public float interval;
    public float time;

    protected override void Start()
    {
        playerPref = Resources.Load<GameObject>(PLAYER_PREF);
        interval = 1f;
    }

    protected override void Update()
    {
        if (time <= 3f)
        {
            // The countdown has to fall below zero, so with the 1 s set in Start the first copy
            // appears just after one second.
            if (interval < 0f)
            {
                if (playerPref is not null)
                {
                    var rot = MathUtil.FromEulerDegrees(Rng.Range(0, 360), Rng.Range(0, 360), Rng.Range(0, 360));
                    var go = Instantiate(playerPref, Transform);
                    go.Transform.LocalPosition = Vector3.Zero;
                    go.Transform.LocalRotation = rot;
                    var rb = go.GetComponent<Rigidbody>();
                    rb?.AddForce(new Vector3(Rng.Range(-4, 3), Rng.Range(5, 7), Rng.Range(-2, -4)), ForceMode.Impulse);
                }
                interval = Rng.Range(0.5f, 1f);
            }
            else
            {
                interval -= Time.DeltaTime;
            }
        }
        time += Time.DeltaTime;
    }
}
