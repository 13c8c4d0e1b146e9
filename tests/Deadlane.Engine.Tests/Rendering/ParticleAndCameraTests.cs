/*
 * Drives particle effects through simulated frames and checks how a camera maps world points to
 * the screen. NewEffect builds a started world holding one effect; the tests then call Play or
 * Stop, step the world and read the live particles. The camera test needs no world: it places a
 * camera on a bare object and works its expected pixels out from the view angle.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// Kind and PlayOnAwake are set before the object enters the scene, so they are in place when
    /// it wakes. The seed belongs to the world, which makes two worlds with one seed comparable.
    /// </summary>
    private static (TestWorld world, ParticleEffect fx) NewEffect(ParticleKind kind, bool playOnAwake = false, ulong seed = 1)
    {
        var world = new TestWorld(seed: seed);
        RenderWorld.Install(world.Runtime);
        var obj = new SceneObject("Fx");
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Kind = kind;
        fx.PlayOnAwake = playOnAwake;
        world.Scene.Add(obj);
        world.Start();
        return (world, fx);
    }

    [Theory]
    [InlineData(ParticleKind.Blood)]
    [InlineData(ParticleKind.Explosion)]
    [InlineData(ParticleKind.MuzzleFlash)]
    [InlineData(ParticleKind.Dust)]
    public void An_effect_plays_once_for_its_duration_and_then_stops_by_itself(ParticleKind kind)
    {
        var (world, fx) = NewEffect(kind);
        // Idle frames first, to show that nothing starts without Play when PlayOnAwake is off.
        world.Step(3);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);

        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);
        float duration = fx.EffectiveDuration;
        world.StepSeconds(duration * 0.5f);
        Assert.True(fx.IsPlaying);
        // The extra 0.05 s carries the clock past the end even if the two halves are rounded to
        // whole frames.
        world.StepSeconds(duration * 0.5f + 0.05f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
        world.Step(30);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_effect_at_once_and_a_second_play_starts_over()
    {
        var (world, fx) = NewEffect(ParticleKind.Explosion);
        fx.Play();
        world.StepSeconds(0.5f);
        // The limit lies below the 0.5 s stepped to leave room for frame rounding. It proves that
        // the clock had moved, so the zero after the second Play means a restart.
        Assert.True(fx.PlayTime > 0.4f);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
        world.Step();
        Assert.Equal(0, fx.AliveCount);
        fx.Play();
        Assert.Equal(0f, fx.PlayTime);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void The_explosion_sends_smoke_after_its_fire_and_blood_falls()
    {
        var (world, fx) = NewEffect(ParticleKind.Explosion);
        fx.Play();
        // Counted before a frame has passed, so this is the opening burst alone.
        int atStart = fx.AliveCount;
        world.StepSeconds(0.2f);
        Assert.True(fx.AliveCount > atStart, "smoke keeps coming after the first burst");

        var (bloodWorld, blood) = NewEffect(ParticleKind.Blood);
        blood.Play();
        bloodWorld.StepSeconds(0.3f);
        // Single drops may still be rising after 0.3 s, hence the loose limit for each and the
        // stricter one for the mean. With no drops left the mean would be NaN and the check would
        // fail.
        foreach (var p in blood.Particles) Assert.True(p.Velocity.Y < 1.5f);
        float meanY = 0;
        foreach (var p in blood.Particles) meanY += p.Velocity.Y;
        Assert.True(meanY / blood.AliveCount < 0f, "drops are falling by now");
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_time_scale_zero_freezes_them()
    {
        var (a, fa) = NewEffect(ParticleKind.Dust, seed: 7);
        var (b, fb) = NewEffect(ParticleKind.Dust, seed: 7);
        fa.Play(); fb.Play();
        a.Step(10); b.Step(10);
        Assert.Equal(fa.Particles.ToArray().Select(p => p.Position), fb.Particles.ToArray().Select(p => p.Position));

        var (c, fc) = NewEffect(ParticleKind.Dust, seed: 8);
        fc.Play();
        c.Step(10);
        Assert.NotEqual(fa.Particles[0].Position, fc.Particles[0].Position);

        // Freezing is not stopping: the particles hold their positions while the effect still
        // counts as playing.
        a.Runtime.Time.TimeScale = 0f;
        var before = fa.Particles[0].Position;
        a.Step(10);
        Assert.Equal(before, fa.Particles[0].Position);
        Assert.True(fa.IsPlaying);
    }

    [Fact]
    public void A_template_copy_plays_where_it_is_made_and_deactivating_stops_it()
    {
        var world = new TestWorld();
        RenderWorld.Install(world.Runtime);
        world.Start();
        // The template is never added to the scene and stays idle. Its copy plays without a call
        // to Play, started by being instantiated.
        var template = new SceneObject("Explosion");
        template.AddComponent<ParticleEffect>().Kind = ParticleKind.Explosion;
        var copy = world.Runtime.Instantiate(template, new Vector3(3, 0, 40), Quaternion.Identity);
        var fx = copy.GetComponent<ParticleEffect>()!;
        Assert.True(fx.IsPlaying);
        // Particle positions are in world space: near the spawn point at (3, 0, 40), not near
        // zero.
        Assert.All(fx.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(3, 0, 40)) < 1f));
        Assert.False(template.GetComponent<ParticleEffect>()!.IsPlaying);

        copy.SetActive(false);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_muzzle_flash_shoots_along_its_objects_forward()
    {
        var (world, fx) = NewEffect(ParticleKind.MuzzleFlash);
        fx.Transform.LocalRotation = MathX.Euler(0, 90, 0); // facing +X
        fx.Play();
        // X greater than the size of Z keeps each particle within 45 degrees of +X, seen from
        // above.
        foreach (var p in fx.Particles) Assert.True(p.Velocity.X > MathF.Abs(p.Velocity.Z), $"{p.Velocity}");
    }
}

public class CameraProjectionTests
{
    [Fact]
    public void World_points_land_on_the_screen_with_right_to_the_right_and_up_at_the_top()
    {
        var obj = new SceneObject("Cam");
        var cam = obj.AddComponent<Camera>();
        var screen = new Vector2(1280, 720);
        // A point on the axis lands at half of 1280 by 720. The third value is the distance ahead
        // in world units, and it turns negative behind the camera.
        Assert.Equal(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10), screen), new Vector3Comparer(1e-3f));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10), screen);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10), screen);
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f);
        // The top edge of a 60 degree view at 10 m is 10 tan 30 above the axis.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 10f * MathF.Tan(MathF.PI / 6), 10), screen).Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), screen).Z < 0f);

        obj.Transform.LocalRotation = MathX.Euler(0, 90, 0); // now looking along +X
        Assert.Equal(new Vector3(640, 360, 4), cam.WorldToScreenPoint(new Vector3(4, 0, 0), screen), new Vector3Comparer(1e-3f));
        // Taken after the turn, so +X is ahead and the point on +Z lies 90 degrees to the side.
        var frustum = cam.GetFrustum(16f / 9f);
        Assert.True(frustum.Contains(new Vector3(4, 0, 0)));
        Assert.False(frustum.Contains(new Vector3(0, 0, 4)));
        Assert.False(frustum.Contains(new Vector3(0.1f, 0, 0))); // nearer than the near plane
    }
}
