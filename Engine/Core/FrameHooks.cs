namespace Engine;

// Systems plug into the frame loop by implementing one or more of these and registering with
// World.AddSystem. Each frame runs, in order: input events, update, routines, late update, layout,
// dirty meshes, draw, then the deferred destroys. Systems run in registration order within a pass.

/// <summary>Consumes the frame's input (pointer and key events) before any Update; the event system.</summary>
public interface IInputPass
{
    void ProcessInput(World world);
}

/// <summary>
/// Runs inside the layout phase after the dirty rectangles were recomputed (layout groups, fitters).
/// Rectangles it changes are recomputed again before the phase ends; the phase repeats the passes until
/// no rectangle is dirty, at most <see cref="World.MaxLayoutIterations"/> times.
/// </summary>
public interface ILayoutPass
{
    void RunLayout(World world);
}

/// <summary>Rebuilds the meshes marked dirty since the last frame, after layout.</summary>
public interface IMeshPass
{
    void RebuildMeshes(World world);
}

/// <summary>Produces the frame's drawing, last in the frame, over the settled layout and meshes.</summary>
public interface IDrawPass
{
    void Draw(World world);
}
