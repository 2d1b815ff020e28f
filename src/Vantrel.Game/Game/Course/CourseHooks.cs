using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Tweening;
using Vantrel.Game.Framework.Audio;

namespace Vantrel.Game.Course;

/// <summary>The sounds the course plays, through the audio manager.</summary>
public static class CourseSound
{
    /// <summary>Receives every sound the course asks for (effect, volume, delay) instead of the audio manager
    /// when set (tools and tests listen here).</summary>
    public static Action<AudioManager.SE_INDEX, float, float>? Player;

    public static void Play(AudioManager.SE_INDEX se, float volume, float delay = 0f)
    {
        if (Player is not null)
        {
            Player(se, volume, delay);
            return;
        }
        AudioManager.Instance?.SePlay(se, false, 0f, volume, 1f, delay);
    }
}

/// <summary>The course's tweens.</summary>
internal static class CourseTween
{
    /// <summary>Flies a collected coin to the coin counter's point: move, two turns about the vertical and a
    /// shrink to nothing, each over 1 s with the package's default easing.</summary>
    public static void CoinFlight(StageObj coin, Vector3 target)
    {
        var go = coin.GameObject;
        TableTween.MoveTo(go, TableTween.Hash("position", target, "time", 1f));
        TableTween.RotateTo(go, TableTween.Hash("y", 720f, "time", 1f));
        TableTween.ScaleTo(go, TableTween.Hash("scale", Vector3.Zero, "time", 1f));
    }

    /// <summary>Slides a transform's local z by <paramref name="delta"/> over <paramref name="time"/> seconds
    /// after <paramref name="delay"/>, linearly.</summary>
    public static void LocalMoveZ(Transform t, float delta, float time, float delay)
        => ChainTween.MoveLocalZ(t.GameObject, t.LocalPosition.Z + delta, time).SetDelay(delay);
}
