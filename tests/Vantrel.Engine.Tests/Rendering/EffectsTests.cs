/*
 * Checks particle systems and trails by stepping frames and counting what is alive. Burst builds a
 * system that waits for Play and emits through a single burst at time 0, so the counts follow from
 * burst size, cycle duration and lifetime. The expected numbers rely on about 60 frames to the
 * second.
 */
using System.Numerics;
using Vantrel.Engine.Tests.Core;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class EffectsTests : EngineTestBase
{
    private static ParticleSystem Burst(int count, bool loop = false, float duration = 1f, float life = 0.5f)
    {
        var go = new GameObject("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = loop;
        ps.Duration = duration;
        // A zero rate leaves the burst as the only source, which makes the counts exact.
        ps.RateOverTime = 0;
        ps.StartLifetime = life;
        ps.Bursts.Add(new ParticleBurst(0, count));
        ps.RandomSeed = 3;
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_a_one_shot_system_then_stops()
    {
        var ps = Burst(12);
        Assert.True(ps.IsStopped);
        ps.Play();
        Frames(1);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Frames(28); // 0.48 s
        Assert.Equal(12, ps.ParticleCount);
        // This brings the total to 32 frames, about 0.53 s, just past the 0.5 s lifetime.
        Frames(3);
        Assert.Equal(0, ps.ParticleCount);
        Frames(40); // past the duration
        Assert.False(ps.IsAlive());
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Looping_repeats_bursts_each_cycle_and_rate_emits_per_second()
    {
        var ps = Burst(5, loop: true, duration: 0.5f, life: 10f);
        ps.Play();
        Frames(61); // about 1 s: cycles start at 0, 0.5, 1.0
        // Three cycles of 5 make 15; the 10 s lifetime keeps any from dying meanwhile.
        Assert.Equal(15, ps.ParticleCount);

        var rate = Burst(0, loop: true, duration: 2f, life: 10f);
        rate.RateOverTime = 30;
        rate.Play();
        Frames(60);
        // At 30 per second for one second, the range allows one particle either way for rounding
        // at the frame edges.
        Assert.InRange(rate.ParticleCount, 29, 31);
        // A second more at this rate would give about 60, so the count must stop at the cap.
        rate.MaxParticles = 40;
        Frames(60);
        Assert.Equal(40, rate.ParticleCount);
    }

    [Fact]
    public void Stop_Pause_Clear_and_Simulate()
    {
        var ps = Burst(8, loop: true, duration: 0.25f, life: 2f);
        ps.Play();
        Frames(2);
        ps.Pause();
        var before = ps.Particles[0].Age;
        Frames(10);
        Assert.True(ps.IsPaused);
        Assert.Equal(before, ps.Particles[0].Age);
        ps.Play(); // resumes
        Frames(1);
        Assert.True(ps.Particles[0].Age > before);

        ps.Stop(); // stops emitting; particles stay until they die
        var n = ps.ParticleCount;
        // Only about 0.55 s of unpaused time has passed by the end of this, well within the 2 s
        // lifetime, so no particle may vanish.
        Frames(30);
        Assert.Equal(n, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        ps.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);

        ps.Simulate(0.6f); // cycles at 0, 0.25, 0.5
        // Three bursts of 8 make 24, and none is old enough to have died.
        Assert.Equal(24, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Children_follow_the_parent_system_and_particles_fall_with_gravity_in_world_space()
    {
        var parent = Burst(3);
        var childGo = new GameObject("Child", parent.Transform);
        var child = childGo.AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        child.RateOverTime = 0;
        child.Bursts.Add(new ParticleBurst(0, 4));
        child.Loop = false;
        child.SimulationSpace = ParticleSimulationSpace.World;
        child.GravityModifier = 1;
        child.StartSpeed = 0;
        // The child has PlayOnAwake off and is not played directly, so its particles can only come
        // from this call reaching it.
        parent.Play();
        Frames(1);
        Assert.Equal(4, child.ParticleCount);
        var y0 = child.Particles[0].Position.Y;
        // Particles that followed the parent would rise by 100 and make the fall measured below
        // negative.
        parent.Transform.Position = new Vector3(0, 100, 0); // world-space particles stay
        Frames(30);
        var y1 = child.Particles[0].Position.Y;
        // With g near 9.81 and t = 0.5 the fall is about 1.23.
        Assert.InRange(y0 - y1, 1.0f, 1.4f); // about g·t²/2 after half a second
        parent.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_over_life_apply_to_what_is_drawn()
    {
        var ps = Burst(1, life: 1f);
        ps.StartSize = 2f;
        ps.SizeOverLifetimeEnd = 0f;
        ps.StartSpeed = 0;
        ps.StartColor = Color.Red;
        ps.ColorOverLifetime = new Gradient(Color.White, new Color(1, 1, 1, 0));
        ps.Play();
        Frames(31);
        // About half of the 1 s life has passed, so size is halfway from 2 to 0 and alpha halfway
        // from 1 to 0. Red stays 1 and green 0 because the white gradient multiplies the start
        // colour instead of replacing it.
        ps.GetParticleView(0, out _, out var size, out var color);
        Assert.InRange(size, 0.9f, 1.1f);
        Assert.InRange(color.A, 0.45f, 0.55f);
        Assert.Equal(1f, color.R);
        Assert.Equal(0f, color.G);
    }

    [Fact]
    public void Trail_keeps_points_for_its_time_and_stops_adding_when_not_emitting()
    {
        var go = new GameObject("Mover");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (var i = 0; i < 20; i++)
        {
            // Each move of 0.5 exceeds the minimum vertex distance, and 20 frames last about 0.33
            // s, so no point has expired yet.
            go.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            Frames(1);
        }
        Assert.InRange(trail.PositionCount, 15, 20);
        // Points run from oldest to newest: the last is the head at the object, and index 0 is the
        // tail.
        Assert.Equal(go.Transform.Position, trail.Points[^1].Position);
        trail.GetPointStyle(trail.PositionCount - 1, out var headWidth, out _);
        trail.GetPointStyle(0, out var tailWidth, out var tailColor);
        Assert.Equal(trail.StartWidth, headWidth);
        Assert.Equal(trail.EndWidth, tailWidth);
        Assert.Equal(trail.EndColor, tailColor);

        // Standing still adds nothing; old points expire.
        trail.Emitting = false;
        // 40 frames are about 0.67 s, longer than the 0.5 s a point is kept.
        Frames(40);
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        Frames(1);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }
}
