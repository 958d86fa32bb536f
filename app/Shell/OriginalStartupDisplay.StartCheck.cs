using System.Collections;
using System.Diagnostics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// Whether the installation can start at all: the scene fields the game cannot run without, and a start
/// routine that fails (the template lacks what the phone or the desk needs). A start that fails is kept
/// as one line, which the program shows instead of a blank or half-built window.
/// </summary>
public partial class OriginalStartupDisplay
{
    /// <summary>Why the start routine could not bring the game up, in one line naming the file; none while all is well.</summary>
    internal string? StartFailure { get; private set; }

    /// <summary>
    /// The first scene field the game cannot start without that the scene leaves empty (its stored name and
    /// why), or none. The other fields are optional: a missing picture, sound or style material has its fallback.
    /// </summary>
    internal (string Field, string Problem)? MissingContent()
    {
        if (interfacePrefab is null)
        {
            return (nameof(interfacePrefab), "the interface template is not set");
        }

        if (menuStrings is null)
        {
            return (nameof(menuStrings), "the menu string table is not set");
        }

        if (interfaceStyle is null)
        {
            return (nameof(interfaceStyle), "the interface style is not set");
        }

        if (firstLevel?.data is null)
        {
            return (nameof(firstLevel), "the first level is not set");
        }

        return demoLevels is { Length: > 0 } && Array.Exists(demoLevels, l => l?.data is not null)
            ? null
            : (nameof(demoLevels), "the level list holds no level");
    }

    // The template is what the start routine builds the menu, the phone and the desk from.
    private string TemplateFile => interfacePrefab?.ResourcePath is { Length: > 0 } path ? path + ".json" : "the interface template";

    private void RecordStartFailure(Exception e)
    {
        if (StartFailure is null)
        {
            var message = string.Join(' ', e.Message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
            StartFailure = $"{TemplateFile}: {(message.Length > 300 ? message[..300] + "…" : message)}";
        }
    }

    /// <summary>Runs the start routine and keeps why it failed, if it does; the failure still goes on to the engine's log.</summary>
    private IEnumerator Watched(IEnumerator routine)
    {
        while (true)
        {
            object? step;
            try
            {
                if (!routine.MoveNext())
                {
                    yield break;
                }

                step = routine.Current;
            }
            catch (Exception e)
            {
                RecordStartFailure(e);
                throw;
            }

            yield return step;
        }
    }

    /// <summary>
    /// Builds the desk of the loaded project once and throws it away, so a template that lacks what the
    /// desk needs is found at start rather than by the start button, which would then do nothing. Answers
    /// the real time it took.
    /// </summary>
    private TimeSpan TryBuildDesk(VellixStartScreen screen, VellixGrid grid)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var trial = CreateWorkbench(screen, grid, bindTutorial: false);
            trial.Node.SetActive(false);
            Destroy(trial.Node);
        }
        catch (Exception e)
        {
            // The one error line is the program's, naming the file; this says where it was found.
            Log.Warning("OriginalStartupDisplay the desk cannot be built from the interface template: " + e.GetType().Name);
            RecordStartFailure(e);
        }

        return watch.Elapsed;
    }
}
