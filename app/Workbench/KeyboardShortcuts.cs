using System.Numerics;
using Engine;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game;

/// <summary>
/// The desk's keyboard shortcuts: tool keys, history keys, arrow panning and card-row paging, with the key
/// hints shown after a key and hidden after a touch. Every workbench gets a handler of its own; the last
/// one bound owns the keys, and the shell runs it once per frame.
/// </summary>
internal sealed class KeyboardShortcuts
{
    internal static readonly string[] ShortcutHintKeys =
        ["desk.shortcut.1", "desk.shortcut.2", "desk.shortcut.3", "desk.shortcut.a", "desk.shortcut.d"];

    private readonly OriginalStartupDisplay shell;

    /// <summary>The workbench whose keys are live.</summary>
    private CanvasGroup? shortcutWorkbench;

    /// <summary>
    /// The per-frame keyboard handler of <see cref="shortcutWorkbench"/>. Kept as a plain delegate: the
    /// handler is code, not an input asset.
    /// </summary>
    private Action? keyboardActions;

    /// <summary>
    /// Every live workbench's handler. The last built workbench owns the keys; when it is discarded again
    /// (a project switch whose save failed destroys the new workbench and keeps the old one open), the open
    /// workbench gets its own keys back instead of having none.
    /// </summary>
    private readonly List<(CanvasGroup Workbench, Action Handler)> keyboardBindings = new();

    internal KeyboardShortcuts(OriginalStartupDisplay shell) => this.shell = shell;

    /// <summary>
    /// Hands the keyboard to this workbench: tool keys, history keys, arrow panning and card-row scrolling,
    /// with the key hints shown after a key and hidden after a touch.
    /// </summary>
    internal void Bind(CanvasGroup workbench, OriginalFirstLevelTouch board, Button undo, Button redo, Button clear)
    {
        ArgumentNullException.ThrowIfNull(workbench);
        ArgumentNullException.ThrowIfNull(board);
        var root = workbench.Node;
        var pencil = DeskButton(root, "desk.pencil") ?? throw new InvalidOperationException("Layout key \"desk.pencil\" carries no button.");
        var eraser = DeskButton(root, "desk.eraser") ?? throw new InvalidOperationException("Layout key \"desk.eraser\" carries no button.");
        var hand = DeskButton(root, "desk.grab") ?? throw new InvalidOperationException("Layout key \"desk.grab\" carries no button.");
        var cards = LayoutNode(root, ToolCards.CardsKey).Node.GetComponent<ScrollView>();
        var hints = new List<Node>();
        CollectHints(root, hints);
        var shortcuts = new Handler(board, pencil, eraser, hand, undo, redo, clear, cards, hints.ToArray());
        shortcuts.ShowKeys(false);
        shortcutWorkbench = workbench;
        keyboardActions = shortcuts.Run;
        keyboardBindings.RemoveAll(b => !b.Workbench.Alive() || ReferenceEquals(b.Workbench, workbench));
        keyboardBindings.Add((workbench, keyboardActions));
    }

    /// <summary>
    /// One frame of keyboard shortcuts: only for the last bound workbench, while it is the open one, live,
    /// interactive and no archived layout covers it.
    /// </summary>
    internal void Run()
    {
        var workbench = shortcutWorkbench;
        var handler = keyboardActions;
        if (!workbench.Alive())
        {
            handler = null;
            foreach (var binding in keyboardBindings)
            {
                if (!ReferenceEquals(binding.Workbench, shell.activeWorkbench) || !binding.Workbench.Alive())
                {
                    continue;
                }

                workbench = binding.Workbench;
                handler = binding.Handler;
            }
        }
        if (handler is null || !workbench.Alive() || !ReferenceEquals(workbench, shell.activeWorkbench))
        {
            return;
        }

        if (!workbench!.IsActiveAndEnabled || !workbench.Interactable || shell.LayoutArchive.preview.Alive())
        {
            return;
        }
        // The raised phone and the popups lie over the sheet: keys must not edit or pan a plan the player cannot see.
        if (shell.officePhone is { IsOpen: true } || PopupShown())
        {
            return;
        }

        handler();
    }

    private bool PopupShown()
    {
        var root = shell.InterfaceRoot;
        if (root is null)
        {
            return false;
        }

        foreach (var name in PopupNames)
        {
            if (root.Find(name) is { ActiveInHierarchy: true })
            {
                return true;
            }
        }

        return false;
    }

    private static readonly string[] PopupNames = [SharedPopup.PopupName, "VellixCreditsPopup"];

    // The hint set in search order: every marker carrying one of the hint keys, inactive ones included.
    private static void CollectHints(Node node, List<Node> hints)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is VellixUILayoutElement marker && Array.IndexOf(ShortcutHintKeys, marker.key) >= 0)
            {
                hints.Add(node);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectHints(children[i], hints);
        }
    }

    /// <summary>The keyboard handler of one workbench.</summary>
    private sealed class Handler(OriginalFirstLevelTouch board, Button pencil, Button eraser, Button hand,
        Button undo, Button redo, Button clear, ScrollView? cards, Node[] keys)
    {
        private bool keyHintsVisible;

        public void ShowKeys(bool visible)
        {
            foreach (var node in keys)
            {
                if (node.Alive())
                {
                    node.SetActive(visible);
                }
            }

            keyHintsVisible = visible;
        }

        public void Run()
        {
            if (Input.TouchCount > 0 && keyHintsVisible)
            {
                ShowKeys(false);
            }

            var pan = new Vector2(
                (Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.Left) ? 1f : 0f),
                (Input.GetKey(Key.Up) ? 1f : 0f) - (Input.GetKey(Key.Down) ? 1f : 0f));
            if (pan != Vector2.Zero)
            {
                board.PanFromKeyboard(Vector2.Normalize(pan));
            }

            var chosen = Choose();
            bool left = Input.GetKeyDown(Key.A), right = Input.GetKeyDown(Key.D);
            if (chosen is null && !left && !right && pan == Vector2.Zero)
            {
                return;
            }

            if (!keyHintsVisible)
            {
                ShowKeys(true);
            }
            // Press answers false and does nothing when the button (or a group above it) is locked.
            if (chosen.Alive())
            {
                chosen!.Press();
            }
            // A page of cards at a time: the card cut at the edge leads the next page, so none is skipped.
            if ((left || right) && cards.Alive())
            {
                cards!.Page(0, right ? 1 : -1);
            }
        }

        private Button? Choose()
        {
            if (Input.GetKeyDown(Key.Digit1))
            {
                return pencil;
            }

            if (Input.GetKeyDown(Key.Digit2))
            {
                return eraser;
            }

            if (Input.GetKeyDown(Key.Digit3))
            {
                return hand;
            }

            var ctrl = Input.CtrlHeld;
            if (ctrl && Input.GetKeyDown(Key.Z))
            {
                return Input.ShiftHeld ? redo : undo;
            }

            if (ctrl && Input.GetKeyDown(Key.Y))
            {
                return redo;
            }

            if (Input.GetKeyDown(Key.Delete))
            {
                return clear;
            }

            return null;
        }
    }
}
