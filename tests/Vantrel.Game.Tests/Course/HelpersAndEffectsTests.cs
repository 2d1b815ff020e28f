/*
 * Runs the physics helpers and effect components in a small engine and checks them by counting
 * frames. A test builds its objects in code, lets Frames step the engine and then reads the
 * components back. Frame time is fixed at 60 steps a second, so a delay of 0.5 s is 30 frames, and
 * the checks sit just before and just after the frame where something is due. xUnit makes a new
 * instance for each test case, so each gets its own engine.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Course.Effects;
using Vantrel.Game.Course.Physics;

namespace Vantrel.Game.Tests.Course;

[Collection("Engine")]
public sealed class HelpersAndEffectsTests : IDisposable
{
    private readonly Vantrel.Engine.Core.GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });

    public void Dispose() => _engine.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _engine.Step();
    }

    /// <summary>
    /// Gravity is off, so the body stays at rest until a test gives it a velocity.
    /// </summary>
    private static Rigidbody FreeBody(Vector3 pos, Vector3 size)
    {
        var go = new GameObject("Body");
        go.Transform.Position = pos;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        return rb;
    }

    [Theory]
    [InlineData(6f, true)]   // 0.1 a step: less than its smallest half-size (0.25)
    [InlineData(600f, false)] // 10 a step: would jump the thin wall
    public void A_fast_body_is_stopped_just_short_of_a_thin_wall_and_a_slow_one_is_left_alone(float speed, bool slow)
    {
        _engine.GetSystem<PhysicsSystem>().Gravity = Vector3.Zero;
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(3, 0, 0);
        // The wall spans x from 2.975 to 3.025. At speed 600 the body's centre would go from 0 to
        // 10 in one step and overlap the wall at neither end.
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 4, 4);
        var rb = FreeBody(Vector3.Zero, new Vector3(0.5f, 1, 1));
        var guard = rb.GameObject.AddComponent<DontGoThroughThings>();
        Frames(1);
        rb.Velocity = new Vector3(speed, 0, 0);
        var maxX = float.NegativeInfinity;
        for (var i = 0; i < 20; i++)
        {
            Frames(1);
            maxX = MathF.Max(maxX, rb.Position.X);
        }
        if (slow)
        {
            Assert.True(maxX < 3f); // stopped by ordinary contact, never moved by the guard
            Assert.Equal(0.25f, guard.minimumExtent, 4);
        }
        else
        {
            Assert.True(rb.Position.X < 3f, $"passed through: {rb.Position.X}");
            // A body touching the wall's near face has its centre at 2.975 - 0.25 = 2.725, inside
            // the accepted range of 2.5 to 3.
            Assert.True(rb.Position.X > 2.5f);
        }
    }

    [Fact]
    public void Rigid_decay_of_two_halves_the_speed_and_quarters_the_spin_every_interval()
    {
        _engine.GetSystem<PhysicsSystem>().Gravity = Vector3.Zero;
        var rb = FreeBody(Vector3.Zero, Vector3.One);
        // Drag and sleeping are switched off so that a change in speed can come from the decay
        // alone.
        rb.Drag = 0;
        rb.AngularDrag = 0;
        rb.CanSleep = false;
        var d = rb.GameObject.AddComponent<RigidDecay>();
        d.DECAY_VELOCITY = 2f;
        d.DECAY_INTERVAL = 0.5f;
        Frames(1);
        rb.Velocity = new Vector3(4, 0, 0);
        rb.AngularVelocity = new Vector3(0, 8, 0);
        Frames(29); // the countdown began on the first frame
        Assert.Equal(4f, rb.Velocity.X, 1);
        Frames(1);
        Assert.Equal(2f, rb.Velocity.X, 1);
        // Spin is divided by the square of DECAY_VELOCITY: 8 / 4 = 2 here and 2 / 4 = 0.5 one
        // interval later, while the speed goes 4, 2, 1.
        Assert.Equal(2f, rb.AngularVelocity.Y, 1);
        Frames(30);
        Assert.Equal(1f, rb.Velocity.X, 1);
        Assert.Equal(0.5f, rb.AngularVelocity.Y, 1);
    }

    [Fact]
    public void Effects_remove_and_freeze_themselves_on_time()
    {
        var a = new GameObject("A").AddComponent<AutoDestroy>();
        var ps1 = new GameObject("P1").AddComponent<ParticleSystem>();
        ps1.Duration = 1f;
        var stop1 = ps1.GameObject.AddComponent<AutoStopParticleSystem>();
        var ps2 = new GameObject("P2").AddComponent<ParticleSystem>();
        ps2.Duration = 0.1f;
        ps2.GameObject.AddComponent<AutoStopParticleSystem>();
        Frames(2);
        Assert.True(ps2.IsPaused);
        Frames(45); // 0.78 s
        Assert.False(ps1.IsPaused);
        // The pause comes before Duration has run out: the system with a Duration of 1 s is still
        // playing at frame 47 and is paused by frame 49, about 0.82 s.
        Frames(2);
        Assert.True(ps1.IsPaused);
        // 49 frames have run, so this stops at frame 179, one short of three seconds. Two more
        // frames pass that limit, which AutoDestroy has without being given a time.
        Frames(180 - 49 - 1);
        Assert.True(a.GameObject.Alive());
        Frames(2);
        Assert.False(a.GameObject.Alive());
        _ = stop1;
    }

    [Fact]
    public void A_particle_action_fires_once_when_armed_and_never_with_no_time_or_unarmed()
    {
        var go = new GameObject("C");
        var ps = go.AddComponent<ParticleSystem>();
        var c = go.AddComponent<ParticleController>();
        c.particle = ps;
        c.pauseAction.TIME = 0.5f;
        c.IsPauseActive = true;
        // This action is armed, but a TIME of 0 means that it does not fire.
        c.playAction.TIME = 0f;
        c.IsPlayActive = true;
        c.simulateAction.TIME = 0.2f; // not armed
        // 29 frames are 0.48 s, just under the 0.5 s delay; two more take it past.
        Frames(29);
        Assert.False(c.pauseAction.IsAction);
        Frames(2);
        Assert.True(c.pauseAction.IsAction);
        Assert.True(ps.IsPaused);
        // Playing again undoes the pause, so a second firing within the next 60 frames, twice the
        // delay, would show as IsPaused.
        ps.Play();
        Frames(60);
        Assert.False(ps.IsPaused); // fired once only
        Assert.False(c.playAction.IsAction);
        Assert.False(c.simulateAction.IsAction);
        c.Reset();
        Assert.False(c.pauseAction.IsAction || c.IsPauseActive);
        Assert.Equal(0f, c.pauseAction.Time);
    }
    [Fact]
    public void Material_depth_moves_its_renderer_in_the_render_queue_the_engine_draws_by()
    {
        var template = GameObject.CreateTemplate("Effect");
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material("Fx");
        template.AddComponent<Material_Depth>().DEPTH = 50;
        var fx = EngineObject.Instantiate(template);
        var r = fx.GetComponent<MeshRenderer>()!;
        var depth = fx.GetComponent<Material_Depth>()!;
        Assert.Equal(Material.GeometryQueue + 50, r.SharedMaterial.RenderQueue);
        Assert.Equal(Material.GeometryQueue + 50, depth.RENDER_QUEUE);
        // The change is added to the present depth: 50 - 100 leaves the renderer 50 below the
        // geometry queue.
        depth.ChangeDepth(-100);
        Assert.Equal(Material.GeometryQueue - 50, r.SharedMaterial.RenderQueue);
        Assert.Equal(Material.GeometryQueue, template.GetComponent<MeshRenderer>()!.SharedMaterial.RenderQueue); // its own copy only
    }
}
