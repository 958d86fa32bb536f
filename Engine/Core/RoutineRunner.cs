namespace Engine;

/// <summary>The world's running routines, resumed once per frame in the routine phase.</summary>
internal sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> running = new();

    public RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    public void Start(Routine routine)
    {
        running.Add(routine);
        routine.Step(world);
    }

    public void RunFrame()
    {
        var frame = world.FrameCount;
        var now = world.Clock.Now;
        // Routines started during this phase were already stepped once and are not visited again.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.LastStepFrame == frame || !r.IsReady(now))
            {
                continue;
            }

            r.Step(world);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }
}
