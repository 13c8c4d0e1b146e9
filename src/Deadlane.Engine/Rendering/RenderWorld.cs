using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// What the 3D view is made of: the active renderers, cameras, lights and particle effects of the running
/// scene, kept in lists that components join when activated and leave when deactivated (nothing searches the
/// scene per frame), the render settings, and visibility.
/// Contract, per frame in the late stage (after tweens and animation have moved things, after the particle
/// system): <see cref="UpdateVisibility"/> refreshes each active renderer's world matrix and box, tests the box
/// against every active camera's view and tells the visibility handlers on the renderer's object about each
/// change, in renderer order: visible when the box enters any camera's view, invisible when it leaves every
/// one's. A renderer switched off while seen tells its handlers at once that it is invisible. The drawing
/// camera is the active one with the highest depth, the one activated last among equals. A scene unload
/// resets the settings to their defaults. Steady-state frames allocate nothing. The pass does the work only for
/// renderers with visibility handlers; the others' matrix, box and visibility are worked out for the pass when
/// first read (the backend reads them to draw), so a headless frame pays only for what is listened to.
/// </summary>
public sealed class RenderWorld : IFrameSystem, ISceneScoped
{
    private readonly List<Renderer> renderers = new(256);
    /// <summary>Slots of renderers that left outside the visibility walk, emptied in place and closed up before the list is next read.</summary>
    private int holes;
    private bool walking;
    // The visibility walk's slot, and how many renderers at or before it left during the walk since it last moved.
    private int walkAt, walkSkips;
    private readonly List<Camera> cameras = new(4);
    private readonly List<Light> lights = new(2);
    private readonly List<ParticleEffect> effects = new(32);
    private Frustum[] frusta = new Frustum[4];
    private int passCameras;
    private long pass; // counts visibility passes; a renderer's VisibilityPass says which one it is up to date with
    private long activationCounter;
    private readonly GameRuntime runtime;

    private RenderWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        Particles = new ParticleSystem(this);
    }

    /// <summary>
    /// Creates the render world, registers it (and its <see cref="ParticleSystem"/>) with the runtime and adds
    /// both to the late stage, particles first. Components already active in the running scene are picked up.
    /// A second install returns the first world.
    /// </summary>
    public static RenderWorld Install(GameRuntime runtime)
    {
        if (runtime.Get<RenderWorld>() is { } existing) return existing;
        var world = new RenderWorld(runtime);
        runtime.Register(world);
        runtime.Register(world.Particles);
        runtime.Install(FrameSlot.Particles, world.Particles);
        runtime.Install(FrameSlot.Visibility, world);
        if (runtime.Scenes.ActiveScene is { } scene)
        {
            foreach (var r in scene.FindObjectsOfType<Renderer>()) world.Add(r);
            foreach (var c in scene.FindObjectsOfType<Camera>()) world.Add(c);
            foreach (var l in scene.FindObjectsOfType<Light>()) world.Add(l);
            foreach (var e in scene.FindObjectsOfType<ParticleEffect>()) world.Add(e);
        }
        return world;
    }

    public ParticleSystem Particles { get; }

    public RenderSettings Settings { get; } = new();

    /// <summary>The screen the view is drawn on, in pixels; the window sets it, headless runs keep 1280 x 720.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            CloseHoles();
            return renderers;
        }
    }
    public IReadOnlyList<ParticleEffect> ParticleEffects => effects;
    internal List<ParticleEffect> ParticleEffectList => effects;

    /// <summary>The camera that draws the frame: the active one with the highest depth (the latest among equals), or null.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.ActivationOrder > best.ActivationOrder)) best = c;
            }
            return best;
        }
    }

    /// <summary>The light that shines: the active one activated last, or null for the settings' sun.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < lights.Count; i++)
                if (best is null || lights[i].ActivationOrder > best.ActivationOrder) best = lights[i];
            return best;
        }
    }

    /// <summary>Where the sun shines toward (normalised) and its colour, from the active light or the settings.</summary>
    public void GetSun(out Vector3 direction, out Vector3 color)
    {
        var sun = Sun;
        if (sun is not null)
        {
            direction = sun.Direction;
            color = sun.Color * sun.Intensity;
        }
        else
        {
            direction = Vector3.Normalize(Settings.SunDirection);
            color = Settings.SunColor;
        }
    }

    // ----- membership -----

    internal void Add(Renderer r)
    {
        if (Holds(renderers, r.WorldIndex, r)) return;
        r.WorldIndex = renderers.Count;
        r.MatrixFrame = -1;
        r.isVisible = false;
        // Unseen until the next pass, as if the last one had looked at it.
        r.VisibilityPass = pass;
        r.World = this;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.WorldIndex;
        if (!Holds(renderers, i, r)) return;
        // A level's load, or a crowd going out of view, switches thousands of parts off one after another: closing
        // the list up at each would cost their number squared. The slot is emptied and closed up later in one walk;
        // the visibility walk passes over empty slots as if the list had closed up at once (see WalkVisibility).
        renderers[i] = null!;
        holes++;
        if (walking && i <= walkAt) walkSkips++;
        r.WorldIndex = -1;
        r.World = null;
        if (r.isVisible)
        {
            r.isVisible = false;
            Notify(r, visible: false);
        }
    }

    internal void Add(Camera c)
    {
        if (Holds(cameras, c.WorldIndex, c)) return;
        c.ActivationOrder = ++activationCounter;
        c.WorldIndex = cameras.Count;
        cameras.Add(c);
    }

    internal void Remove(Camera c)
    {
        if (!Holds(cameras, c.WorldIndex, c)) return;
        RemoveAt(cameras, c.WorldIndex, static (x, index) => x.WorldIndex = index);
        c.WorldIndex = -1;
    }

    internal void Add(Light l)
    {
        if (lights.Contains(l)) return;
        l.ActivationOrder = ++activationCounter;
        lights.Add(l);
    }

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(ParticleEffect e)
    {
        if (Holds(effects, e.WorldIndex, e)) return;
        e.WorldIndex = effects.Count;
        effects.Add(e);
    }

    internal void Remove(ParticleEffect e)
    {
        if (!Holds(effects, e.WorldIndex, e)) return;
        RemoveAt(effects, e.WorldIndex, static (x, index) => x.WorldIndex = index);
        e.WorldIndex = -1;
    }

    // A copy of a live object carries the original's index; only a real entry counts.
    private static bool Holds<T>(List<T> list, int index, T item) where T : class =>
        index >= 0 && index < list.Count && ReferenceEquals(list[index], item);

    /// <summary>Closes up the emptied slots in one walk, keeping the order.</summary>
    private void CloseHoles()
    {
        // Slots keep their places while the visibility walk goes over them.
        if (holes == 0 || walking) return;
        holes = 0;
        int kept = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null) continue;
            r.WorldIndex = kept;
            renderers[kept++] = r;
        }
        renderers.RemoveRange(kept, renderers.Count - kept);
    }

    // Order-keeping removal: notification and draw order follow activation order, and lists are short enough.
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        list.RemoveAt(index);
        for (int i = index; i < list.Count; i++) setIndex(list[i], i);
    }

    // ----- visibility -----

    void IFrameSystem.Advance(GameTime time) => UpdateVisibility();

    /// <summary>Refreshes every active renderer's world matrix and box for this frame (the backend calls it for late joiners).</summary>
    public void RefreshMatrix(Renderer r)
    {
        long frame = runtime.Time.FrameCount;
        if (r.MatrixFrame == frame) return;
        r.MatrixFrame = frame;
        var mesh = r.DrawnMesh;
        var m = r.ComputeWorldMatrix();
        r.worldMatrix = m;
        if (r.CullingBox is { } box)
        {
            r.hasBounds = true;
            r.worldBounds = box.Transformed(m);
        }
        else if (mesh is null || mesh.VertexCount == 0)
        {
            r.hasBounds = false;
            r.worldBounds = new Bounds(m.Translation, Vector3.Zero);
        }
        else
        {
            r.hasBounds = true;
            r.worldBounds = mesh.Bounds.Transformed(m);
        }
    }

    /// <summary>Works out the last pass's view of a renderer the pass skipped (it has no visibility handlers).</summary>
    internal void CatchUp(Renderer r)
    {
        // One with handlers is the pass's own (a walk that a handler's change skipped past keeps its old state).
        if (r.VisibilityPass == pass || r.VisibilityHandlers.Count > 0) return;
        r.VisibilityPass = pass;
        r.isVisible = Seen(r);
    }

    // Refreshes the renderer's matrix and box and tests the box against the cameras of the last pass.
    private bool Seen(Renderer r)
    {
        RefreshMatrix(r);
        if (!r.hasBounds) return false;
        var box = r.worldBounds;
        for (int c = 0; c < passCameras; c++)
            if (frusta[c].Intersects(box)) return true;
        return false;
    }

    /// <summary>The visibility pass (see the contract above); the late stage runs it once per frame.</summary>
    public void UpdateVisibility()
    {
        int cameraCount = cameras.Count;
        if (frusta.Length < cameraCount) frusta = new Frustum[Math.Max(cameraCount, frusta.Length * 2)];
        float aspect = Camera.AspectOf(ScreenSize);
        for (int c = 0; c < cameraCount; c++) frusta[c] = cameras[c].GetFrustum(aspect);
        passCameras = cameraCount;
        pass++;

        // Handlers may switch renderers on or off; the walk goes by index over the list as it stands, and
        // renderers nobody listens to are left for CatchUp, which reaches the same answer when they are read.
        CloseHoles();
        walking = true;
        try { WalkVisibility(); }
        finally { walking = false; }
    }

    // The walk goes over the renderers as a list that closes up at each removal, with an index that only counts
    // up: a renderer at or before the index that leaves during the walk moves every later one a place down, so
    // the one next in line is passed over, as the order of the visibility notifications has always been.
    private void WalkVisibility()
    {
        walkAt = -1;
        walkSkips = 0;
        while (true)
        {
            int step = 1 + walkSkips;
            walkSkips = 0;
            int at = walkAt;
            while (step > 0 && ++at < renderers.Count)
                if (renderers[at] is not null) step--;
            if (at >= renderers.Count) return;
            walkAt = at;
            var r = renderers[at];
            if (r.VisibilityHandlers.Count == 0) continue;
            r.VisibilityPass = pass;
            bool seen = Seen(r);
            if (seen == r.isVisible) continue;
            r.isVisible = seen;
            Notify(r, seen);
        }
    }

    private static void Notify(Renderer r, bool visible)
    {
        var handlers = r.VisibilityHandlers;
        for (int h = 0; h < handlers.Count; h++)
        {
            var handler = handlers[h];
            if (handler is Component { IsActive: false }) continue;
            try
            {
                if (visible) handler.OnBecameVisible();
                else handler.OnBecameInvisible();
            }
            catch (Exception e)
            {
                if (handler is Component c) Core.ComponentFaults.Report(c, visible ? "OnBecameVisible" : "OnBecameInvisible", e);
                else DebugLog.Error($"{handler} failed in a visibility handler ({e.GetType().Name}: {e.Message})");
            }
        }
    }

    void ISceneScoped.OnSceneUnloaded(Scene scene) => Settings.CopyFrom(new RenderSettings());
}
