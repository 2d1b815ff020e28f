/*
 * Advances the listed animators by the frame's delta time; each stores its own slot in
 * SystemIndex, negative when unlisted, so Add and Remove need no search.
 */
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Animation;

/// <summary>Advances every enabled animator once a frame, after the sequences and tweens.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();

    /// <inheritdoc />
    public override int Order => SystemOrder.Animators;

    /// <summary>Animators advancing now (enabled and active).</summary>
    public int Count => _animators.Count;

    internal void Add(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        var i = a.SystemIndex;
        if (i < 0) return;
        var last = _animators.Count - 1;
        // Fills the gap with the last animator, so order is not kept: removing A from [A, B, C]
        // leaves [C, B], with C's index now 0.
        if (i != last)
        {
            _animators[i] = _animators[last];
            _animators[i].SystemIndex = i;
        }
        _animators.RemoveAt(last);
        a.SystemIndex = -1;
    }

    /// <inheritdoc />
    protected internal override void AfterUpdate()
    {
        var dt = Engine.Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            // Caught per animator, so one that throws is logged and the loop goes on to the next.
            try
            {
                a.Advance(dt);
            }
            catch (Exception e)
            {
                Log.Error($"animator on {a.Name}: {e}");
            }
        }
    }
}
