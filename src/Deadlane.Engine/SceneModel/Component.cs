using System.Collections;
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Routines;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.SceneModel;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls its hooks in this order:
/// <see cref="OnCreate"/> once, when its object first becomes active in a live scene; <see cref="OnEnable"/>
/// each time it becomes active (enabled on an active object); <see cref="OnStart"/> once, in the first
/// frame's start stage after its first activation; then <see cref="OnUpdate"/> every frame and
/// <see cref="OnFixedStep"/> every fixed step while active; <see cref="OnTriggerEnter"/> /
/// <see cref="OnTriggerExit"/> from the physics step; <see cref="OnPause"/> and <see cref="OnQuit"/> from the
/// application; <see cref="OnDisable"/> each time it stops being active; <see cref="OnDestroy"/> once when it is
/// destroyed, after a last <see cref="OnDisable"/> if it was active.
/// Contract: disabling a component stops its frame updates, not its timed routines or delayed calls;
/// deactivating or destroying its object stops those too.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>The runtime of the scene this component lives in.</summary>
    public GameRuntime Runtime => SceneObject.Runtime;

    protected GameTime Time => Runtime.Time;
    protected RandomSource Random => Runtime.Random;

    internal bool IsCreated;
    internal bool IsStarted;

    /// <summary>The component's own code has thrown once and it was switched off (see <see cref="Core.ComponentFaults"/>).</summary>
    public bool Faulted { get; internal set; }
    internal bool StartQueued;
    internal bool InUpdateList;
    internal bool InFixedList;
    internal long ActivationSerial;
    internal ComponentTypeInfo TypeInfo => typeInfo ??= ComponentTypeInfo.Of(GetType());
    private ComponentTypeInfo? typeInfo;

    /// <summary>Whether the component has been activated and not deactivated since.</summary>
    public bool IsActive { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Active: enabled and on an object that is active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => IsActive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Only a live component reports the change; a loader setting the flag on a scene being built does not.
            if (IsCreated && !IsDestroyed) OnEnabledChanged();
            if (IsDestroyed || SceneObject is null || !SceneObject.ActiveInHierarchy || !IsCreated) return;
            if (value) Runtime.Activate(this);
            else if (IsActive) Runtime.Deactivate(this);
        }
    }

    /// <summary>A field-for-field copy with the engine's bookkeeping reset, for template copies.</summary>
    internal Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = null!;
        copy.IsCreated = copy.IsStarted = copy.StartQueued = copy.InUpdateList = copy.InFixedList = false;
        copy.IsActive = copy.IsDestroyed = false;
        copy.ActivationSerial = 0;
        return copy;
    }

    internal void EnsureCreated()
    {
        if (IsCreated) return;
        IsCreated = true;
        try { OnCreate(); }
        catch (Exception e) { Core.ComponentFaults.Report(this, nameof(OnCreate), e); }
    }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnDisable() { }

    /// <summary>The <see cref="Enabled"/> flag of a created component changed (before any activation hook it causes).</summary>
    protected internal virtual void OnEnabledChanged() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Starts a timed routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);
    /// <summary>Stops one routine; it never resumes and is done.</summary>
    public void StopRoutine(Routine routine) => Runtime.Routines.Stop(routine);
    /// <summary>Stops every routine this component owns, and no other.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls this component's own parameterless operation <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.DelayedCalls.Schedule(this, methodName, delay);
    public void CancelInvoke(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => Runtime.DelayedCalls.IsScheduled(this, methodName);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Runtime.Instantiate(template, parent);

    public void Destroy(SceneObject target, float delay = 0f) => Runtime.Destroy(target, delay);
    public void Destroy(Component target) => Runtime.Destroy(target);

    public SceneObject? FindWithTag(string tag) => Runtime.Scenes.ActiveScene?.FindWithTag(tag);

    public override string ToString() => $"{GetType().Name} on {MessageText.Quote(SceneObject?.Name)}";
}
