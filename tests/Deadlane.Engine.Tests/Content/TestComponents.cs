/*
 * Declares components and data assets with little behaviour of their own, whose members are there
 * to be set from content. Mover holds values, references, lists and arrays beside a get-only
 * property and a readonly field. Probe logs its lifecycle hooks, EyeSensor adds a field to those
 * it inherits, and Holder points to data assets, of which SoundSet can in turn point to a Numbers.
 */
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Content;

public enum Gait { Walk, Run, Crawl }

/// <summary>
/// Each value is one bit, so a field can hold several at once: Sight | Smell is 1 | 4 = 5.
/// </summary>
[Flags]
public enum Senses { None = 0, Sight = 1, Hearing = 2, Smell = 4 }

/// <summary>A component with a field of every kind the loader sets.</summary>
public class Mover : Component
{
    public float moveSpeed = 1f;
    public int lives = 3;
    public double weight;
    public bool armed;
    public string label = "";
    public Gait gait;
    public Senses senses;
    public Vector2 stick;
    public Vector3 offset;
    public Vector4 tint;
    public Quaternion turn = Quaternion.Identity;
    public LayerMask mask;
    public SceneObject? target;
    public Transform? anchor;
    public Probe? probe;
    public Component? anyComponent;
    public List<SceneObject> targets = new();
    public Transform[] points = Array.Empty<Transform>();
    public List<Probe> probes = new();
    public AudioClip? clip;
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public Sprite? icon;
    public SceneObject? spawn;
    public float Speed { get; set; }
    /// <summary>
    /// Has no setter, so it reads 7 whatever the content says.
    /// </summary>
    public int Computed => 7;
    public readonly int fixedValue = 5;
}

/// <summary>Records the hooks it hears.</summary>
public class Probe : Component
{
    /// <summary>
    /// Entries stand in the order the hooks were called, so a test can compare the whole sequence.
    /// </summary>
    public readonly List<string> Heard = new();
    public int level;
    protected internal override void OnCreate() => Heard.Add("create");
    protected internal override void OnEnable() => Heard.Add("enable");
    protected internal override void OnStart() => Heard.Add("start");
    protected internal override void OnDisable() => Heard.Add("disable");
}

public class BaseSensor : Component
{
    public float range = 1f;
    public int Sensitivity { get; set; }
}

public class EyeSensor : BaseSensor
{
    public float fov = 90f;
}

/// <summary>Refuses bad values in its setter.</summary>
public class Refusing : Component
{
    private int limit;
    public int Limit
    {
        get => limit;
        // The check comes before the assignment, so a refused -1 leaves the earlier limit in
        // place; 0 is accepted.
        set => limit = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "the limit cannot be negative");
    }
}

public class Holder : Component
{
    public SoundSet? sounds;
    public Numbers? numbers;
    public DataAsset? anyAsset;
    public SoundSet[] moreSounds = Array.Empty<SoundSet>();
}

public sealed class SoundSet : DataAsset
{
    [NotEmpty] public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioClip? extra;
    public Numbers? numbers;
}

public sealed class Numbers : DataAsset
{
    public int count;
    [Required] public string? title;
    public SceneObject? spawn;
    public SceneObject? notAllowed;
}
