using Engine;
using Quorel.Core;
using Quorel.Game;

namespace Quorel.Tools.Fuzz;

/// <summary>
/// The shipped game run headless the way a player starts it: every content file and the start scene
/// loaded as the program loads them, the splash passed, the main slot opened with the start button, and
/// one room painted into an empty cell of the open plan. Whatever the engine catches is kept.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly EngineTestHost host;

    public GameSession(string contentRoot)
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        host = new EngineTestHost(1280, 720, contentRoot, createCanvas: false) { FailOnException = false };
        host.World.MakeCurrent();
    }

    /// <summary>The one line a damaged installation gives (at loading or when the start fails), or null when the game started.</summary>
    public string? ContentDamage { get; private set; }
    public IReadOnlyList<Exception> Exceptions => host.Exceptions;
    public bool SlotOpened { get; private set; }
    public int EditsApplied { get; private set; }
    public OriginalStartupDisplay? Shell { get; private set; }

    /// <summary>Starts the game up to an edit on the open slot; stops early where the game does.</summary>
    public void Play()
    {
        ContentDamage = GameStart.LoadContent(host.World);
        if (ContentDamage is not null)
        {
            return;
        }

        Shell = host.World.FindFirst<OriginalStartupDisplay>(true);
        host.Step();
        host.AdvanceSeconds(Math.Max(0, Shell?.splashDuration ?? 0) + 0.5);
        ContentDamage = GameStart.StartDamage(Shell);
        if (ContentDamage is not null)
        {
            return;
        }

        var screen = host.World.FindFirst<VellixStartScreen>(true);
        var start = screen?.Node.FindChild("Start menu")?.FindChild("Menu composition")?.FindChild("Start game")?.GetComponentInChildren<Button>(true);
        if (start is null || !start.IsInteractable())
        {
            return;
        }

        start.Press();
        host.Step(3);
        var board = host.World.FindFirst<OriginalFirstLevelTouch>(false);
        var grid = Shell?.firstGrid;
        if (board is null || grid is null)
        {
            return;
        }

        SlotOpened = true;
        board.Edited += () => EditsApplied++;
        var level = grid.Level;
        var room = level.rooms?.FirstOrDefault(r => r is not null && !r.fixedFootprint);
        if (room is null)
        {
            return;
        }

        for (var i = 0; i < grid.Cells.Length; i++)
        {
            if (!level.IsCellEditable(i, room.id) || grid.Cells[i] != VellixGrid.Empty)
            {
                continue;
            }

            board.SelectRoom(room.id);
            var p = board.TutorialWorldPoint(i % level.width + 0.5f, i / level.width + 0.5f);
            host.PointerMove(p);
            host.PointerDown(p);
            host.Step();
            host.PointerUp(p);
            host.Step(2);
            return;
        }
    }

    public void Dispose() => host.Dispose();
}
