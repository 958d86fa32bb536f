using System.Numerics;

namespace Engine;

/// <summary>
/// One running game: its active scene, clock, input, screen, registered systems and the frame loop.
/// A world is bound to the thread that created it (<see cref="Current"/>); everything runs on that thread.
/// <para>Frame order (<see cref="Tick"/>): input events, update (pending Starts first), routines, late
/// update, layout, dirty meshes, draw, then the destroys requested during the frame.</para>
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? current;

    private readonly List<object> systems = new();
    private readonly List<IInputPass> inputPasses = new();
    private readonly List<ILayoutPass> layoutPasses = new();
    private readonly List<IMeshPass> meshPasses = new();
    private readonly List<IDrawPass> drawPasses = new();

    private readonly List<Behaviour?> updaters = new();
    private readonly List<Behaviour?> lateUpdaters = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<EngineObject> destroyBatch = new();
    private int updateHoles, lateHoles;
    private bool ticking;
    private double lastFrameStart = double.NaN;
    private bool firstSceneLoaded;

    public World(IClock? clock = null, int screenWidth = 1280, int screenHeight = 720)
    {
        Clock = clock ?? new StopwatchClock();
        Input = new InputState();
        Routines = new RoutineRunner(this);
        Layout = new LayoutScheduler(this);
        ScreenSize = new Vector2(screenWidth, screenHeight);
        ActiveScene = new Scene("Untitled", this);
        current = this;
    }

    /// <summary>The world running on this thread, or null.</summary>
    public static World? Current => current;

    internal static World Require() =>
        current ?? throw new InvalidOperationException("No engine world is running on this thread.");

    /// <summary>Makes this world the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public IClock Clock { get; }
    public InputState Input { get; }
    public Scene ActiveScene { get; private set; }
    internal RoutineRunner Routines { get; }
    internal LayoutScheduler Layout { get; }

    /// <summary>Resources of this world; by default those of <see cref="Engine.Resources.Default"/>'s root.</summary>
    public ResourceStore Resources { get; set; } = Engine.Resources.Default;

    /// <summary>The window's size in pixels; screen canvases follow it.</summary>
    public Vector2 ScreenSize { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        if (width < 0 || height < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width));
        }

        var size = new Vector2(width, height);
        if (size == ScreenSize)
        {
            return;
        }

        ScreenSize = size;
        MarkChanged();
        Layout.UpdateCanvases();
    }

    public int FrameCount { get; private set; }
    public double FrameStartTime { get; private set; }
    public double FrameDuration { get; private set; }

    /// <summary>Bumped by every change that can alter what is drawn (structure, activity, order, layout,
    /// enabled flags, canvas groups). A draw pass may skip rebuilding while it is unchanged.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Receives exceptions thrown by callbacks, routines and passes (with the object whose callback
    /// threw, when there is one). Default: the engine log, at exception level.</summary>
    public Action<Exception, EngineObject?> ExceptionSink { get; set; } = static (ex, _) => Log.Exception(ex);

    public const int MaxLayoutIterations = 4;

    /// <summary>Raised after <see cref="LoadScene(Scene)"/> made a scene active. After the first one, the
    /// methods marked <see cref="AfterFirstSceneLoadAttribute"/> run.</summary>
    public event Action<Scene>? SceneLoaded;

    // ---- systems ---------------------------------------------------------------------------------

    /// <summary>Registers a system for every pass interface it implements (<see cref="IInputPass"/>,
    /// <see cref="ILayoutPass"/>, <see cref="IMeshPass"/>, <see cref="IDrawPass"/>).</summary>
    public void AddSystem(object system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (systems.Contains(system))
        {
            return;
        }

        systems.Add(system);
        if (system is IInputPass i)
        {
            inputPasses.Add(i);
        }

        if (system is ILayoutPass l)
        {
            layoutPasses.Add(l);
        }

        if (system is IMeshPass m)
        {
            meshPasses.Add(m);
        }

        if (system is IDrawPass d)
        {
            drawPasses.Add(d);
        }
    }

    public void RemoveSystem(object system)
    {
        if (!systems.Remove(system))
        {
            return;
        }

        if (system is IInputPass i)
        {
            inputPasses.Remove(i);
        }

        if (system is ILayoutPass l)
        {
            layoutPasses.Remove(l);
        }

        if (system is IMeshPass m)
        {
            meshPasses.Remove(m);
        }

        if (system is IDrawPass d)
        {
            drawPasses.Remove(d);
        }
    }

    /// <summary>The first registered system of type T, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    // ---- scenes ----------------------------------------------------------------------------------

    /// <summary>Replaces the active scene: the old scene's nodes are destroyed at once, then the new
    /// scene's roots are activated and <see cref="SceneLoaded"/> is raised.</summary>
    public void LoadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!ReferenceEquals(scene.World, this))
        {
            throw new InvalidOperationException($"Scene \"{scene.Name}\" belongs to another world.");
        }

        var old = ActiveScene;
        if (!ReferenceEquals(old, scene))
        {
            foreach (var root in old.RootList.ToArray())
            {
                Node.DestroyNow(root);
            }

            ActiveScene = scene;
            scene.Activate();
        }
        MarkChanged();
        SceneLoaded?.Invoke(scene);
        if (!firstSceneLoaded)
        {
            firstSceneLoaded = true;
            foreach (var method in TypeRegistry.StaticMethodsWith<AfterFirstSceneLoadAttribute>())
            {
                try
                {
                    method.Invoke(null, null);
                }
                catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
                {
                    ReportException(e.InnerException, null);
                }
            }
        }
    }

    /// <summary>Loads the scene file of that resource name ("scenes/Start") from <see cref="Resources"/>
    /// and makes it active.</summary>
    public Scene LoadScene(string resourceName)
    {
        var path = Resources.FindSceneFile(resourceName)
            ?? throw new FileNotFoundException($"No scene \"{resourceName}\" in {Resources.Root}.");
        var label = Path.GetRelativePath(Resources.Root, path).Replace('\\', '/');
        var scene = SceneData.ReadScene(this, File.ReadAllText(path), label, Resources);
        LoadScene(scene);
        return scene;
    }

    /// <summary>Creates an empty scene and makes it active.</summary>
    public Scene NewScene(string name)
    {
        var scene = new Scene(name, this);
        LoadScene(scene);
        return scene;
    }

    /// <summary>All T in the active scene in depth-first pre-order over its roots.</summary>
    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var root in ActiveScene.RootList)
        {
            root.GetComponentsInChildren(includeInactive, results);
        }

        return results;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var root in ActiveScene.RootList)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    // ---- frame -----------------------------------------------------------------------------------

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        if (ticking)
        {
            throw new InvalidOperationException("World.Tick is not reentrant.");
        }

        current = this;
        ticking = true;
        try
        {
            FrameCount++;
            FrameStartTime = Clock.Now;
            FrameDuration = double.IsNaN(lastFrameStart) ? 0 : FrameStartTime - lastFrameStart;
            lastFrameStart = FrameStartTime;

            Input.BeginFrame(FrameCount);
            foreach (var pass in inputPasses)
            {
                GuardPass(pass, static (p, w) => p.ProcessInput(w));
            }

            RunStarts();
            RunList(updaters, static b => b.RunUpdate(), ref updateHoles);
            Routines.RunFrame();
            RunList(lateUpdaters, static b => b.RunLateUpdate(), ref lateHoles);

            RunLayout();
            foreach (var pass in meshPasses)
            {
                GuardPass(pass, static (p, w) => p.RebuildMeshes(w));
            }

            foreach (var pass in drawPasses)
            {
                GuardPass(pass, static (p, w) => p.Draw(w));
            }

            FlushDestroys();
        }
        finally
        {
            ticking = false;
        }
    }

    /// <summary>Recomputes every dirty rectangle and runs the layout passes now (also done each frame).</summary>
    public void ForceLayout() => RunLayout();

    private void RunLayout()
    {
        Layout.UpdateCanvases();
        for (var i = 0; i < MaxLayoutIterations; i++)
        {
            Layout.RecomputeDirty();
            foreach (var pass in layoutPasses)
            {
                GuardPass(pass, static (p, w) => p.RunLayout(w));
            }

            if (!Layout.AnyDirty)
            {
                break;
            }
        }
        Layout.RecomputeDirty();
    }

    private void RunStarts()
    {
        // A Start may enable further behaviours; they start in the same loop.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            Guard(b, static x => x.RunStart());
        }
        pendingStart.Clear();
    }

    private void RunList(List<Behaviour?> list, Action<Behaviour> call, ref int holes)
    {
        {
            var count = list.Count; // behaviours that go live during the pass wait for the next frame
            for (var i = 0; i < count; i++)
            {
                var b = list[i];
                if (b is null || !b.Started || !b.IsActiveAndEnabled)
                {
                    continue;
                }

                Guard(b, call);
            }
        }
        if (holes > 0)
        {
            Compact(list, ref holes, list == updaters);
        }
    }

    private static void Compact(List<Behaviour?> list, ref int holes, bool update)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null)
            {
                continue;
            }

            if (update)
            {
                b.UpdateSlot = w;
            }
            else
            {
                b.LateUpdateSlot = w;
            }

            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    internal void RegisterLive(Behaviour b)
    {
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            pendingStart.Add(b);
        }
        var info = b.TypeInfo;
        if (info.HasUpdate && b.UpdateSlot < 0)
        {
            b.UpdateSlot = updaters.Count;
            updaters.Add(b);
        }
        if (info.HasLateUpdate && b.LateUpdateSlot < 0)
        {
            b.LateUpdateSlot = lateUpdaters.Count;
            lateUpdaters.Add(b);
        }
        if (b is Canvas canvas)
        {
            Layout.AddCanvas(canvas);
            canvas.DriveFromScreen(ScreenSize); // sizes are right from the start, not only after a frame
        }
    }

    internal void UnregisterLive(Behaviour b)
    {
        if (b.UpdateSlot >= 0)
        {
            updaters[b.UpdateSlot] = null;
            b.UpdateSlot = -1;
            updateHoles++;
        }
        if (b.LateUpdateSlot >= 0)
        {
            lateUpdaters[b.LateUpdateSlot] = null;
            b.LateUpdateSlot = -1;
            lateHoles++;
        }
        if (b is Canvas canvas)
        {
            Layout.RemoveCanvas(canvas);
        }
    }

    internal int UpdaterCount => updaters.Count - updateHoles;

    // ---- destroy ---------------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    /// <summary>Carries out the destroys requested so far (the frame loop does this at the end of every
    /// frame; a host may call it after setting up a scene outside a frame).</summary>
    public void FlushDestroys()
    {
        // OnDestroy may destroy more objects; they go in the same flush.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyBatch)
            {
                if (obj.IsDestroyed)
                {
                    continue;
                }

                if (obj is Node node)
                {
                    Node.DestroyNow(node);
                }
                else if (obj is Component component)
                {
                    Node.DestroyComponentNow(component);
                }
                else
                {
                    obj.MarkDestroyed();
                }
            }
            destroyBatch.Clear();
        }
    }

    // ---- exceptions ------------------------------------------------------------------------------

    internal void Guard<T>(T target, Action<T> action) where T : EngineObject
    {
        try
        {
            action(target);
        }
        catch (Exception ex)
        {
            ReportException(ex, target);
        }
    }

    private void GuardPass<T>(T pass, Action<T, World> action)
    {
        try
        {
            action(pass, this);
        }
        catch (Exception ex)
        {
            ReportException(ex, null);
        }
    }

    internal void ReportException(Exception ex, EngineObject? source)
    {
        try
        {
            ExceptionSink(ex, source);
        }
        catch (Exception sinkFailure)
        {
            Console.Error.WriteLine($"Exception sink failed: {sinkFailure}");
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }
}
