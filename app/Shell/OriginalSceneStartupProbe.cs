using System.Globalization;
using System.Text;
using Engine;

namespace Quorel.Game;

/// <summary>
/// Writes one information line once the first scene has loaded: the scene, its root nodes, the
/// behaviours on those roots and how many level assets the level folder holds, so that a device log
/// shows at a glance whether the start scene, its components and the levels came up. It only reads;
/// a failure goes to the engine, which logs it.
/// </summary>
public static class OriginalSceneStartupProbe
{
    /// <summary>The resource folder of the level assets.</summary>
    internal const string LevelFolder = "vellixlevels";

    /// <summary>This engine has no render pipeline assets: drawing is always the built-in one.</summary>
    internal const string BuiltInPipeline = "Built-in";

    [AfterFirstSceneLoad]
    public static void Report()
    {
        var world = World.Current
            ?? throw new InvalidOperationException("OriginalSceneStartupProbe needs an engine world running on this thread.");
        var scene = world.ActiveScene;
        var roots = scene.RootNodes;

        var rootNames = new StringBuilder();
        var behaviours = new StringBuilder();
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (i > 0)
            {
                rootNames.Append(',');
            }

            rootNames.Append(root.name);
            // Only the root's own components: the line is meant to show what the scene hangs on.
            foreach (var component in root.Components)
            {
                if (component is not Behaviour || !component.Alive())
                {
                    continue;
                }

                if (behaviours.Length > 0)
                {
                    behaviours.Append(',');
                }

                behaviours.Append(component.GetType().FullName);
            }
        }

        var levels = 0;
        foreach (var resource in world.Resources.LoadAll<EngineObject>(LevelFolder))
        {
            if (resource.GetType() == typeof(LevelDefinition))
            {
                levels++;
            }
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "OriginalSceneStartupProbe scene={0} roots={1} behaviours={2} levels={3} pipeline={4}",
            scene.Name, rootNames, behaviours, levels, BuiltInPipeline));
    }
}
