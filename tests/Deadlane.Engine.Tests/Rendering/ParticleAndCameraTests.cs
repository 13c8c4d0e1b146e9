/*
 * Tests that particle effects follow their recipes and that a camera maps world points to the
 * screen. NewEffect builds a seeded world with one effect in it. A test then calls Play, steps the
 * world by frames or seconds, and reads the live particles, the play time or the next number of
 * the world's random source. Emission begins inside Play itself, so anything that shapes the first
 * particles, such as the object's rotation, has to be set before it. The camera tests need no
 * world and use a camera on a loose object.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    // Recipes of the tests' own, one of each shape an effect can have.
    private static readonly Vector4 Opaque = new(1f, 1f, 1f, 1f), Clear = new(1f, 1f, 1f, 0f);

    /// <summary>All at once, upward, and pulled down hard enough that every particle falls within 0.3 s.</summary>
    private static readonly ParticleRecipe Spray = new("Spray", 0.8f,
        new ParticleLayer(24, 0f, ParticleDirection.Up, 0.8f, 0.05f, new(1.5f, 3f), new(0.4f, 0.7f), new(0.05f, 0.1f), new(0.02f, 0.04f), Opaque, Clear, 9.81f, 0.5f));

    /// <summary>A quick burst every way, then a trail that keeps coming for 0.3 s.</summary>
    private static readonly ParticleRecipe BurstAndTrail = new("BurstAndTrail", 2.5f,
        new ParticleLayer(20, 0.05f, ParticleDirection.Sphere, 0f, 0.3f, new(3f, 6f), new(0.6f, 1f), new(0.5f, 0.7f), new(0.9f, 1.2f), Opaque, Clear, -1f, 3f),
        new ParticleLayer(12, 0.3f, ParticleDirection.Up, 0.6f, 0.4f, new(0.8f, 2f), new(1.2f, 2.2f), new(0.6f, 0.9f), new(1.5f, 2.5f), Opaque, Clear, -1.2f, 1.2f));

    /// <summary>A short narrow jet along the object's forward.</summary>
    private static readonly ParticleRecipe Jet = new("Jet", 0.1f,
        new ParticleLayer(8, 0f, ParticleDirection.Forward, 0.25f, 0.02f, new(4f, 8f), new(0.04f, 0.08f), new(0.1f, 0.15f), new(0.02f, 0.04f), Opaque, Clear, 0f, 0f));

    /// <summary>A slow wide puff.</summary>
    private static readonly ParticleRecipe Puff = new("Puff", 1.2f,
        new ParticleLayer(14, 0f, ParticleDirection.Up, 1.2f, 0.2f, new(0.4f, 1.2f), new(0.6f, 1.2f), new(0.2f, 0.3f), new(0.5f, 0.7f), Opaque, Clear, 0.3f, 2f));

    /// <summary>
    /// Attribute arguments must be constants, so the theory below passes recipe names and looks the
    /// recipes up here.
    /// </summary>
    private static readonly Dictionary<string, ParticleRecipe> ByName = new[] { Spray, BurstAndTrail, Jet, Puff }.ToDictionary(r => r.Name);

    /// <summary>
    /// Returns a started world holding one effect. The recipe and PlayOnAwake are set before
    /// world.Start, because an effect that plays on awake would read them there. PlayOnAwake is off
    /// unless asked for, so a test's own Play is the first to emit particles or draw a random
    /// number.
    /// </summary>
    private static (TestWorld world, ParticleEffect fx) NewEffect(ParticleRecipe? recipe, bool playOnAwake = false, ulong seed = 1)
    {
        var world = new TestWorld(seed: seed);
        RenderWorld.Install(world.Runtime);
        var obj = new SceneObject("Fx");
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Kind = recipe;
        fx.PlayOnAwake = playOnAwake;
        world.Scene.Add(obj);
        world.Start();
        return (world, fx);
    }

    [Theory]
    [InlineData("Spray")]
    [InlineData("BurstAndTrail")]
    [InlineData("Jet")]
    [InlineData("Puff")]
    public void An_effect_plays_once_for_its_duration_and_then_stops_by_itself(string recipe)
    {
        var (world, fx) = NewEffect(ByName[recipe]);
        world.Step(3);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);

        // No step lies between Play and the count, so the first particles have to come out of Play
        // itself.
        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);
        float duration = fx.EffectiveDuration;
        // The effect sets no Duration of its own, so the recipe's value counts.
        Assert.Equal(ByName[recipe].Duration, duration);
        world.StepSeconds(duration * 0.5f);
        Assert.True(fx.IsPlaying);
        // The extra 0.05 s is three frames at 60 a second. It carries the clock clearly past the
        // end, so rounding in the summed frame times can't leave the effect still playing.
        world.StepSeconds(duration * 0.5f + 0.05f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
        world.Step(30);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_effect_at_once_and_a_second_play_starts_over()
    {
        var (world, fx) = NewEffect(BurstAndTrail);
        fx.Play();
        world.StepSeconds(0.5f);
        Assert.True(fx.PlayTime > 0.4f);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
        // A stopped effect must not emit again on the next frame, although its trail would have
        // had particles due earlier in the play.
        world.Step();
        Assert.Equal(0, fx.AliveCount);
        fx.Play();
        Assert.Equal(0f, fx.PlayTime);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void A_layer_emitted_over_time_keeps_coming_after_the_first_burst_and_gravity_pulls_particles_down()
    {
        var (world, fx) = NewEffect(BurstAndTrail);
        fx.Play();
        int atStart = fx.AliveCount;
        // The shortest lifetime in this recipe is 0.6 s, so nothing has died after 0.2 s and the
        // count can only have grown by emission.
        world.StepSeconds(0.2f);
        Assert.True(fx.AliveCount > atStart, "the trail keeps coming after the first burst");

        var (sprayWorld, spray) = NewEffect(Spray);
        spray.Play();
        // A pull of 9.81 takes about 2.9 off the upward speed in 0.3 s, so even a particle that
        // starts at 3 is close to zero. The shortest life is 0.4 s, so all 24 are still alive and
        // the mean below doesn't divide by zero.
        sprayWorld.StepSeconds(0.3f);
        foreach (var p in spray.Particles) Assert.True(p.Velocity.Y < 1.5f);
        float meanY = 0;
        foreach (var p in spray.Particles) meanY += p.Velocity.Y;
        Assert.True(meanY / spray.AliveCount < 0f, "drops are falling by now");
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_time_scale_zero_freezes_them()
    {
        var (a, fa) = NewEffect(Puff, seed: 7);
        var (b, fb) = NewEffect(Puff, seed: 7);
        fa.Play(); fb.Play();
        a.Step(10); b.Step(10);
        Assert.Equal(fa.Particles.ToArray().Select(p => p.Position), fb.Particles.ToArray().Select(p => p.Position));

        // Another seed has to change the result, or the equality above would also hold for an
        // effect that ignores the seed.
        var (c, fc) = NewEffect(Puff, seed: 8);
        fc.Play();
        c.Step(10);
        Assert.NotEqual(fa.Particles[0].Position, fc.Particles[0].Position);

        // Frames still run at time scale zero, but they add no game time. The particles stay put
        // and the effect neither advances nor ends.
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
        var template = new SceneObject("Burst");
        // The template is never added to the scene, so it stays silent while its copy plays.
        // PlayOnAwake keeps its default, which is on.
        template.AddComponent<ParticleEffect>().Kind = BurstAndTrail;
        var copy = world.Runtime.Instantiate(template, new Vector3(3, 0, 40), Quaternion.Identity);
        var fx = copy.GetComponent<ParticleEffect>()!;
        Assert.True(fx.IsPlaying);
        Assert.Same(BurstAndTrail, fx.Kind);
        // No frame has run since the copy was made, so the particles are still where they were
        // emitted. The 1 m bound leaves room for the scatter around that point, and particles
        // placed at the template's origin would be about 40 m off.
        Assert.All(fx.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(3, 0, 40)) < 1f));
        Assert.False(template.GetComponent<ParticleEffect>()!.IsPlaying);

        copy.SetActive(false);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_forward_layer_shoots_along_its_objects_forward()
    {
        var (world, fx) = NewEffect(Jet);
        // Has to come before Play, which emits the first particles along the forward of that
        // moment.
        fx.Transform.LocalRotation = MathX.Euler(0, 90, 0); // facing +X
        fx.Play();
        foreach (var p in fx.Particles) Assert.True(p.Velocity.X > MathF.Abs(p.Velocity.Z), $"{p.Velocity}");
    }

    [Fact]
    public void One_play_emits_each_layers_count_once_with_the_layers_colours()
    {
        var (world, fx) = NewEffect(BurstAndTrail);
        fx.Play();
        world.StepSeconds(0.35f);
        // Every particle of both layers is out and none has lived its shortest lifetime yet.
        Assert.Equal(BurstAndTrail.Capacity, fx.AliveCount);
        Assert.Equal(20 + 12, BurstAndTrail.Capacity);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal((Opaque, Clear), (p.StartColor, p.EndColor)));

        // By 1.1 s the burst (out by 0.05 s, living at most 1 s) is gone and the trail (living at least 1.2 s) is
        // all there: nothing was emitted a second time.
        world.StepSeconds(0.75f);
        Assert.Equal(12, fx.AliveCount);
        // The two layers have separate end sizes, 0.9 to 1.2 for the burst and 1.5 to 2.5 for the
        // trail, so this range proves that the survivors belong to the trail.
        Assert.All(fx.Particles.ToArray(), p => Assert.InRange(p.EndSize, 1.5f, 2.5f));
    }

    [Fact]
    public void An_effect_without_a_recipe_plays_nothing_and_draws_no_random_number()
    {
        // Play on awake is on here, so both ways of starting, by itself and by the call below,
        // meet the missing recipe.
        var (world, fx) = NewEffect(null, playOnAwake: true, seed: 5);
        var (twin, _) = NewEffect(null, seed: 5);

        fx.Play();
        world.Step(5);
        twin.Step(5);

        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
        Assert.Equal(0f, fx.EffectiveDuration);
        // Both worlds began with seed 5. Equal next numbers mean that the effect took none, since
        // a single draw would put the two sequences out of step.
        Assert.Equal(twin.Runtime.Random.NextUInt(), world.Runtime.Random.NextUInt());
    }

    [Fact]
    public void Each_play_draws_one_seed_from_the_runtimes_source()
    {
        var (world, fx) = NewEffect(Puff, seed: 9);
        // The twin's effect has no recipe and draws nothing, so its source moves only when this
        // test moves it.
        var (twin, _) = NewEffect(null, seed: 9);

        fx.Play();
        fx.Play();
        // Twenty frames of a playing effect must draw nothing more. Only the two calls to Play
        // count, matched by the two draws thrown away below.
        world.Step(20);

        twin.Runtime.Random.NextUInt();
        twin.Runtime.Random.NextUInt();
        Assert.Equal(twin.Runtime.Random.NextUInt(), world.Runtime.Random.NextUInt());
    }

    /// <summary>
    /// Pairs the name of the parameter to be blamed with a recipe that must fail. The recipes are
    /// wrapped in functions so that the constructor throws inside the assertion and not while the
    /// test data is built. NaN has its own row because it compares false with every number and
    /// would slip past a plain "not above zero" check. In "Minus" the counts still add up to 3, so
    /// the layers must be checked one by one.
    /// </summary>
    public static TheoryData<string, Func<ParticleRecipe>> Unplayable => new()
    {
        { "duration", () => new ParticleRecipe("Zero", 0f, Layer(4, 0f)) },
        { "duration", () => new ParticleRecipe("Negative", -1f, Layer(4, 0f)) },
        { "duration", () => new ParticleRecipe("Endless", float.PositiveInfinity, Layer(4, 0f)) },
        { "duration", () => new ParticleRecipe("NotANumber", float.NaN, Layer(4, 0f)) },
        { "layers", () => new ParticleRecipe("Empty", 1f) },
        { "layers", () => new ParticleRecipe("Minus", 1f, Layer(4, 0f), Layer(-1, 0f)) },
        { "layers", () => new ParticleRecipe("Backwards", 1f, Layer(4, -0.5f)) },
        { "layers", () => new ParticleRecipe("Hole", 1f, Layer(4, 0f), null!) },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_recipe_that_could_not_play_is_refused_when_it_is_made(string parameter, Func<ParticleRecipe> make)
    {
        // ThrowsAny also accepts subclasses, such as the exceptions for a null or out-of-range
        // argument.
        var e = Assert.ThrowsAny<ArgumentException>(make);
        Assert.Equal(parameter, e.ParamName);
    }

    [Fact]
    public void A_recipe_keeps_its_own_layers_when_the_callers_array_changes()
    {
        // An array given to a params parameter is passed as it is, so the recipe must copy it.
        // Otherwise the write below would turn the second layer's count from 6 into 100.
        var layers = new[] { Layer(4, 0f), Layer(6, 0.2f) };
        var recipe = new ParticleRecipe("Kept", 1f, layers);
        layers[1] = Layer(100, 0f);

        Assert.Equal(10, recipe.Capacity);
        Assert.Equal(6, recipe.Layers[1].Count);
    }

    /// <summary>
    /// A valid layer unless the count or the emission time given is bad. Every range has equal
    /// ends, so nothing else in it can cause a refusal.
    /// </summary>
    private static ParticleLayer Layer(int count, float emitOver) =>
        new(count, emitOver, ParticleDirection.Sphere, 0f, 0f, new(1f, 1f), new(1f, 1f), new(0.1f, 0.1f), new(0.1f, 0.1f), Opaque, Clear, 0f, 0f);
}

public class CameraProjectionTests
{
    [Fact]
    public void World_points_land_on_the_screen_with_right_to_the_right_and_up_at_the_top()
    {
        var obj = new SceneObject("Cam");
        var cam = obj.AddComponent<Camera>();
        var screen = new Vector2(1280, 720);
        // A point straight ahead lands at half of 1280 by 720, and Z carries its distance in front
        // of the camera.
        Assert.Equal(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10), screen), new Vector3Comparer(1e-3f));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10), screen);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10), screen);
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f);
        // The top edge of a 60 degree view at 10 m is 10 tan 30 above the axis.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 10f * MathF.Tan(MathF.PI / 6), 10), screen).Y, 2);
        // A negative Z is how a caller can tell that a point lies behind the camera.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), screen).Z < 0f);

        obj.Transform.LocalRotation = MathX.Euler(0, 90, 0); // now looking along +X
        Assert.Equal(new Vector3(640, 360, 4), cam.WorldToScreenPoint(new Vector3(4, 0, 0), screen), new Vector3Comparer(1e-3f));
        // The frustum is taken after the turn, so it must follow the object's rotation: 4 m along
        // X is now inside and 4 m along Z is outside.
        var frustum = cam.GetFrustum(16f / 9f);
        Assert.True(frustum.Contains(new Vector3(4, 0, 0)));
        Assert.False(frustum.Contains(new Vector3(0, 0, 4)));
        Assert.False(frustum.Contains(new Vector3(0.1f, 0, 0))); // nearer than the near plane
    }
}
