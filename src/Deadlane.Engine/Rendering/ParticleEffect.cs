using System.Numerics;
using Deadlane.Engine.Content;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// A burst of particles at its object, made as its <see cref="Kind"/> (a <see cref="ParticleRecipe"/>) says.
/// Particles live in world space, so moving the object afterwards leaves the ones already out behind.
/// Contract: <see cref="Play"/> starts the effect from the beginning (a second Play restarts it); it emits as the
/// recipe's layers say and stops by itself once <see cref="EffectiveDuration"/> scaled seconds have passed,
/// when <see cref="IsPlaying"/> turns false and the last particles are gone. <see cref="Stop"/> ends it at once.
/// With <see cref="PlayOnAwake"/> it plays when first activated (a template copy of a burst plays where it
/// is made). Deactivating it stops it. An effect without a recipe plays nothing (content must name one). The
/// <see cref="ParticleSystem"/> advances it in the late stage on scaled time; its random numbers come from a seed
/// drawn from the runtime's source at each Play, so a seeded run repeats exactly. Nothing is allocated after the
/// first Play.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private uint rng = 1;
    private ParticleRecipe? recipe;
    private int[] emitted = Array.Empty<int>();
    private OwnerMark? playedBy; // this instance once it has played (a copy of a live effect has not)
    internal int WorldIndex = -1;

    /// <summary>The recipe this effect plays; content names it (<c>"Kind": "Sparks"</c>).</summary>
    [Required] public ParticleRecipe? Kind { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>How long one play lasts in seconds; 0 (the default) takes the recipe's own.</summary>
    public float Duration { get; set; }

    /// <summary>Scales sizes, speeds and spread: 2 makes a bigger burst.</summary>
    public float Scale { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Scaled seconds since the last Play.</summary>
    public float PlayTime { get; private set; }

    /// <summary>The length of one play: <see cref="Duration"/>, or the recipe's when that is 0.</summary>
    public float EffectiveDuration => Duration > 0f ? Duration : Kind?.Duration ?? 0f;

    public int AliveCount => count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void OnEnable()
    {
        Runtime.Get<RenderWorld>()?.Add(this);
        if (PlayOnAwake && playedBy?.Owner != this) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Get<RenderWorld>()?.Remove(this);
    }

    public void Play()
    {
        if (Kind is null)
        {
            Stop();
            return;
        }
        recipe = Kind;
        int capacity = recipe.Capacity;
        if (particles.Length < capacity) particles = new Particle[capacity];
        if (emitted.Length < recipe.Layers.Count) emitted = new int[recipe.Layers.Count];
        Array.Clear(emitted);
        count = 0;
        PlayTime = 0f;
        rng = Runtime.Random.NextUInt() | 1u;
        IsPlaying = true;
        if (playedBy?.Owner != this) playedBy = new OwnerMark(this);
        Emit(0f);
    }

    /// <summary>Ends the effect now and clears its particles.</summary>
    public void Stop()
    {
        IsPlaying = false;
        count = 0;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> scaled seconds: emission, motion, ageing.</summary>
    internal void Simulate(float dt)
    {
        if (!IsPlaying || recipe is null) return;
        PlayTime += dt;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += new Vector3(0f, -p.Gravity * dt, 0f);
            p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Position += p.Velocity * dt;
            particles[kept++] = p;
        }
        count = kept;
        if (PlayTime < EffectiveDuration) Emit(PlayTime);
        else Stop();
    }

    private void Emit(float time)
    {
        var layers = recipe!.LayerSpan;
        var t = Transform;
        Vector3 origin = t.Position;
        Vector3 forward = t.Forward;
        for (int l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            int due = layer.EmitOver <= 0f ? layer.Count : Math.Min(layer.Count, (int)MathF.Ceiling(layer.Count * Math.Clamp(time / layer.EmitOver, 0f, 1f)));
            if (time == 0f && layer.EmitOver > 0f) due = Math.Max(due, 1);
            while (emitted[l] < due && count < particles.Length)
            {
                particles[count++] = Spawn(layer, origin, forward);
                emitted[l]++;
            }
        }
    }

    private Particle Spawn(ParticleLayer layer, Vector3 origin, Vector3 forward)
    {
        float s = Scale;
        Vector3 dir = layer.Direction switch
        {
            ParticleDirection.Forward => Cone(forward, layer.Spread),
            ParticleDirection.Up => Cone(Vector3.UnitY, layer.Spread),
            _ => Sphere(),
        };
        return new Particle
        {
            Position = origin + Sphere() * layer.Radius * s,
            Velocity = dir * Between(layer.Speed) * s,
            Lifetime = Between(layer.Lifetime),
            StartSize = Between(layer.StartSize) * s,
            EndSize = Between(layer.EndSize) * s,
            StartColor = layer.StartColor,
            EndColor = layer.EndColor,
            Gravity = layer.Gravity,
            Drag = layer.Drag,
        };
    }

    // A small private generator (xorshift32), seeded from the runtime's source at each Play.
    private float Next()
    {
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float Between(Vector2 range) => range.X + (range.Y - range.X) * Next();

    private Vector3 Sphere()
    {
        for (int i = 0; i < 16; i++)
        {
            var p = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            float l = p.LengthSquared();
            if (l <= 1f && l > 1e-6f) return p;
        }
        return Vector3.UnitY;
    }

    private Vector3 Cone(Vector3 axis, float spread)
    {
        var d = axis + Sphere() * spread;
        float l = d.Length();
        return l > 1e-6f ? d / l : axis;
    }
}
