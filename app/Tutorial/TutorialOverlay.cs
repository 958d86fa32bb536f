using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game;

/// <summary>
/// The first level's tutorial on screen for one workbench: a dialogue hanging from the top of the screen
/// with the supervisor's words and the skip, position-hint and continue buttons, and two markers (a frame
/// and a bobbing arrow) over the place where the player has to act. The markers come when asked for, or by
/// themselves after a while, and only while that place is on screen. It keeps the dialogue's nodes, what
/// the current step shows and where its target was found; a routine re-fits and re-checks it while the
/// tutorial runs.
/// </summary>
internal sealed class TutorialOverlay
{
    internal const string TutorialOverlayKey = "tutorial.overlay";
    internal const string TutorialDialogueKey = "tutorial.dialogue";
    internal const string TutorialBodyKey = "tutorial.body";
    internal const string TutorialSpeakerKey = "tutorial.speaker";
    internal const string TutorialHighlightKey = "tutorial.highlight";
    internal const string TutorialArrowKey = "tutorial.arrow";
    internal const string TutorialZoomKey = "Design workbench/Vellix paper/Paper zoom controls/Zoom";
    internal const string TutorialMarkerName = "Android tutorial marker";

    /// <summary>Unscaled seconds after a step began before its markers show without being asked for.</summary>
    internal const float TutorialHintDelay = 18f;

    /// <summary>Real seconds between two passes of the overlay's re-check.</summary>
    internal const float TutorialRecheckSeconds = 0.08f;

    /// <summary>Colour of a marker that has no graphic of its own.</summary>
    internal static readonly Color TutorialMarkerColor = new(0.72f, 0.28f, 0.18f, 1f);

    // Marker placement, in interface units.
    private const float MarkerInset = 8f;
    private const float MarkerPadding = 16f;
    private const float MarkerMinimum = 4f;
    private const float ArrowGap = 18f;
    private const float ArrowBob = 4.5f;
    private const float ArrowBobSpeed = 5.2359877f; // 5 pi / 3: one bob every 1.2 s

    // Dialogue fitting, in interface units and canvas fractions.
    private const float DialogueFontSize = 24f;
    private const float DialogueMinFontSize = 17f;
    private const float DialogueMaxHeightShare = 0.42f;
    private const float DialogueMinHeightShare = 0.195f;

    // The dialogue's place on the plan paper, as shares of its width and units from its edges: right of the
    // checklist column (which ends at 26.5 %, the history buttons above it), left of the compass, at the
    // top edge or, when the step's target lies under it there, at the bottom edge left of the scale.
    private const float DialogueLeftShare = 0.28f;
    private const float DialogueRightInset = 150f;
    private const float DialogueLowRightShare = 0.76f;
    private const float DialogueEdgeGap = 10f;

    private readonly OriginalStartupDisplay shell;
    private readonly OriginalFirstLevelTutorial tutorial;
    private readonly CanvasGroup workbench;
    private readonly OriginalFirstLevelTouch board;
    private readonly VellixGrid grid;
    private readonly Button pencil;

    private readonly Node overlay;
    private readonly RectTransform placement;
    private readonly Label body;
    private readonly Button next;
    private readonly Button skip;
    private readonly Button positionHint;
    private readonly Label? nextLabel;
    private readonly Label? skipLabel;
    private readonly RectTransform highlight;
    private readonly RectTransform arrow;
    private readonly Vector2 arrowSize;
    private readonly RectTransform markerParent;
    private readonly RectTransform[] workbenchTargets;
    private readonly Vector3[] worldCorners = new Vector3[4];
    private readonly RectTransform dialogueCanvas;
    private readonly RectTransform paperSheet;

    private bool confirmSkip;
    private Step step;
    private float enteredStep;
    private bool hintRequested;
    private bool cueResolved;
    private int cueRotation = -1;
    private bool hasGridCue;
    private Rect gridCue;
    private Vector2 fittedCanvasSize = Vector2.Zero;

    // The paper the dialogue was last fitted to: it is laid out after the overlay is bound, and moves with the window.
    private Rect fittedPaper;

    // The control the markers point at (none for cells of the plan), and a buffer for the texts beside it.
    private Node? markedTarget;
    private readonly List<Label> phoneTexts = new();
    private const string PhoneRootName = "Company phone";
    private bool dialogueLow;

    // A card target is scrolled wholly into its row once when its step begins and again on every hint
    // press, so a newcomer never has to know that the row scrolls.
    private bool revealPending = true;
    private bool cardOutOfView;

    // The name of the step's control is built once per step, not on every pass of the routine.
    private Step controlStep = (Step)(-1);
    private string? controlName;
    private RectTransform? zoomSlider;
    private bool zoomResolved;

    /// <summary>
    /// Takes the overlay under the start screen for the tutorial (it becomes the shell's tutorial overlay)
    /// and prepares its dialogue, buttons and markers. Nothing is bound to the player's actions yet.
    /// </summary>
    internal TutorialOverlay(OriginalStartupDisplay shell, VellixStartScreen screen, CanvasGroup workbench,
        OriginalFirstLevelTouch board, VellixGrid grid, Button pencil, OriginalFirstLevelTutorial tutorial)
    {
        this.shell = shell;
        this.tutorial = tutorial;
        this.workbench = workbench;
        this.board = board;
        this.grid = grid;
        this.pencil = pencil;

        overlay = LayoutNode(screen.Node, TutorialOverlayKey).Node;
        if (overlay.GetComponent<VellixTutorialOverlay>() is { } declared)
        {
            // Its raycast filter would swallow every click on the dialogue.
            EngineObject.Destroy(declared);
        }

        shell.tutorialOverlay = overlay;

        var dialogue = LayoutNode(overlay, TutorialDialogueKey).Node;
        placement = (dialogue.Parent ?? throw new InvalidOperationException(
            $"The tutorial dialogue \"{dialogue.PathName}\" has no parent to place it.")).Rect;
        placement.SetAnchorsAndOffsets(new Vector2(0.4f, 0.985f), new Vector2(0.88f, 0.985f), Vector2.Zero, Vector2.Zero);

        body = TutorialText(LayoutNode(dialogue, TutorialBodyKey).Node);
        var speaker = TutorialText(LayoutNode(dialogue, TutorialSpeakerKey).Node);
        next = TutorialButton(dialogue, "Continue");
        skip = TutorialButton(dialogue, "Skip tutorial");
        positionHint = TutorialButton(dialogue, "Show position hint");
        nextLabel = next.Node.GetComponentInChildren<Label>(true);
        skipLabel = skip.Node.GetComponentInChildren<Label>(true);

        // Only the three buttons take pointer hits; everything else lets them through to the desk.
        foreach (var graphic in overlay.GetComponentsInChildren<Graphic>(true))
        {
            graphic.RaycastTarget = false;
        }

        foreach (var button in new[] { next, skip, positionHint })
        {
            button.Interactable = true;
            if (button.TargetGraphic is { } target)
            {
                target.RaycastTarget = true;
            }

            button.OnClick.RemoveAllListeners();
        }

        highlight = LayoutNode(overlay, TutorialHighlightKey).Node.Rect;
        arrow = LayoutNode(overlay, TutorialArrowKey).Node.Rect;
        arrowSize = arrow.Size;
        UseMarker(highlight, false);
        UseMarker(arrow, true);

        next.Node.Find("Gamepad hint Continue A")?.SetActive(false);
        skip.Node.Find("Gamepad hint Skip B")?.SetActive(false);
        overlay.Find("Skip entire tutorial confirmation")?.SetActive(false);
        shell.Localize(positionHint.Node.GetComponentInChildren<Label>(true), "ui.tutorial.hint");

        if (overlay.GetComponent<Graphic>() is { } backdrop)
        {
            backdrop.Enabled = false;
        }

        if (overlay.GetComponent<CanvasGroup>() is { } group)
        {
            // Works whatever state the desk's groups are in.
            group.Alpha = 1f;
            group.BlocksRaycasts = true;
            group.Interactable = true;
            group.IgnoreParentGroups = true;
        }

        shell.ApplyMenuFont(body);
        shell.ApplyMenuFont(speaker);
        speaker.Text = shell.Localized("ui.boss");
        body.EnableAutoSizing = false;
        body.Wrapping = true;
        body.Overflow = TextOverflow.Overflow;
        shell.Localize(nextLabel, "ui.tutorial.continue");
        shell.Localize(skipLabel, "ui.tutorial.skip");

        step = tutorial.CurrentStep;
        enteredStep = Time.UnscaledTime;
        markerParent = highlight.Node.Parent?.Rect ?? throw new InvalidOperationException(
            $"The tutorial highlight \"{highlight.Node.PathName}\" has no parent to place it in.");
        workbenchTargets = workbench.Node.GetComponentsInChildren<RectTransform>(true).ToArray();
        dialogueCanvas = placement.Node.Parent?.Rect ?? throw new InvalidOperationException(
            $"The tutorial dialogue's placement \"{placement.Node.PathName}\" has no parent to fit it to.");
        paperSheet = LayoutNode(workbench.Node, "Design workbench/Vellix paper").Node.Rect;
    }

    /// <summary>
    /// Keeps the overlay in step with the tutorial: the player's actions go to the tutorial, every step
    /// change refreshes the dialogue, saves and logs, and the shell runs the re-check routine.
    /// </summary>
    internal void Start()
    {
        positionHint.OnClick.AddListener(() =>
        {
            hintRequested = true;
            revealPending = true;
            UpdatePositionHint();
        });
        next.OnClick.AddListener(() =>
        {
            if (confirmSkip)
            {
                confirmSkip = false;
                RefreshTutorialOverlay();
            }
            else
            {
                tutorial.Continue();
            }
        });
        skip.OnClick.AddListener(() =>
        {
            if (confirmSkip)
            {
                tutorial.Skip();
            }
            else
            {
                confirmSkip = true;
                RefreshTutorialOverlay();
            }
        });
        pencil.OnClick.AddListener(tutorial.ObservePencil);
        board.Changed += ReportToolSelection;
        board.Edited += ReportGridEdit;
        tutorial.Changed += OnTutorialChanged;

        RefreshTutorialOverlay();
        shell.StartRoutine(TrackPositionHint());
        shell.StartRoutine(KeepDialogueFitted());
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OriginalOffice tutorial restored step={0} key={1}",
            tutorial.SavedStep, tutorial.TextKey));
    }

    private void RefreshTutorialOverlay()
    {
        var current = tutorial.CurrentStep;
        if (current != step)
        {
            step = current;
            enteredStep = Time.UnscaledTime;
            hintRequested = false;
            cueResolved = false;
            revealPending = true;
        }

        board.ShowTutorialCells(tutorial.SuggestedCells);
        shell.officePhone?.SetNextAvailable(!tutorial.IsActive || tutorial.ExpectedPhoneAction == "nextproject");
        if (!tutorial.IsActive)
        {
            overlay.SetActive(false);
            board.KeepBoardClear(null, null);
            return;
        }

        overlay.SetAsLastSibling();
        overlay.SetActive(workbench.Node.ActiveSelf);
        body.Text = confirmSkip ? shell.Localized("ui.tutorial.skip_confirm") : tutorial.GetText(shell.Localized);
        FitDialogue();
        next.Node.SetActive(confirmSkip || tutorial.CanContinue);
        if (nextLabel is not null)
        {
            nextLabel.Text = shell.Localized(confirmSkip ? "ui.cancel" : "ui.tutorial.continue");
        }

        if (skipLabel is not null)
        {
            skipLabel.Text = shell.Localized(confirmSkip ? "ui.confirm" : "ui.tutorial.skip");
        }

        UpdatePositionHint();
    }

    private void FitDialogue()
    {
        var canvas = dialogueCanvas.Size;
        float width = canvas.X, height = canvas.Y;
        if (!(width > 0f) || !(height > 0f))
        {
            return;
        }

        fittedCanvasSize = canvas;
        fittedPaper = PaperBounds();
        var onPaper = DialogueSpan(dialogueLow, out var spanLeft, out var spanRight, out var spanEdge);
        var dialogueWidth = onPaper ? spanRight - spanLeft : (placement.AnchorMax.X - placement.AnchorMin.X) * width;
        var buttonWidth = MathF.Min((dialogueWidth - 44f) / 3f, 168f);
        var offset = dialogueWidth / 2f - 14f - buttonWidth / 2f;
        LayoutAction(skip, -offset, buttonWidth);
        LayoutAction(positionHint, 0f, buttonWidth);
        LayoutAction(next, offset, buttonWidth);

        var textWidth = MathF.Max(dialogueWidth - 36f, 1f);
        body.FontSize = DialogueFontSize;
        var needed = body.GetPreferredHeight(textWidth) + 104f;
        while (needed > DialogueMaxHeightShare * height && body.FontSize > DialogueMinFontSize)
        {
            body.FontSize -= 1f;
            needed = body.GetPreferredHeight(textWidth) + 104f;
        }

        var panel = MathF.Max(needed, DialogueMinHeightShare * height);
        if (!onPaper)
        {
            // No laid-out paper yet: the panel hangs from its top line across the template's span.
            placement.OffsetMin = new Vector2(0f, -panel);
            placement.OffsetMax = Vector2.Zero;
            return;
        }

        var frame = dialogueCanvas.LocalRect;
        var bottom = dialogueLow ? spanEdge : spanEdge - panel;
        placement.AnchorMin = placement.AnchorMax = Vector2.Zero;
        placement.OffsetMin = new Vector2(spanLeft - frame.XMin, bottom - frame.YMin);
        placement.OffsetMax = new Vector2(spanRight - frame.XMin, bottom + panel - frame.YMin);

        // The plan's place ends short of the dialogue, so neither the house nor a step's target cell lies under it.
        var clearance = dialogueCanvas.LocalToWorld(new Vector2(spanLeft, dialogueLow ? bottom + panel + DialogueEdgeGap : bottom - DialogueEdgeGap)).Y;
        board.KeepBoardClear(dialogueLow ? null : clearance, dialogueLow ? clearance : null);
    }

    private Rect PaperBounds() => paperSheet.Alive() && paperSheet.Node.ActiveInHierarchy ? paperSheet.WorldBounds : default;

    // The dialogue's left and right edges and its top (high) or bottom (low) line, in the overlay's space.
    private bool DialogueSpan(bool low, out float left, out float right, out float edge)
    {
        left = right = edge = 0f;
        if (!paperSheet.Alive() || !paperSheet.Node.ActiveInHierarchy)
        {
            return false;
        }

        paperSheet.GetWorldCorners(worldCorners);
        if (!dialogueCanvas.TryWorldToLocal(new Vector2(worldCorners[0].X, worldCorners[0].Y), out var lower)
            || !dialogueCanvas.TryWorldToLocal(new Vector2(worldCorners[2].X, worldCorners[2].Y), out var upper))
        {
            return false;
        }

        var paperWidth = upper.X - lower.X;
        left = lower.X + DialogueLeftShare * paperWidth;
        right = low ? lower.X + DialogueLowRightShare * paperWidth : upper.X - DialogueRightInset;
        edge = low ? lower.Y + DialogueEdgeGap : upper.Y - DialogueEdgeGap;
        return right - left > 1f && upper.Y - lower.Y > 1f;
    }

    // Moves the dialogue to the paper's other edge when the target lies under it and less so there.
    private void KeepTargetClear(Rect target)
    {
        var panel = placement.Size.Y;
        float Covered(bool low)
        {
            if (!DialogueSpan(low, out var l, out var r, out var e))
            {
                return 0f;
            }

            float yMin = low ? e : e - panel, yMax = low ? e + panel : e;
            var w = MathF.Min(r, target.XMax) - MathF.Max(l, target.XMin);
            var h = MathF.Min(yMax, target.YMax) - MathF.Max(yMin, target.YMin);
            return w > 0f && h > 0f ? w * h : 0f;
        }

        var here = Covered(dialogueLow);
        if (here <= 0f || Covered(!dialogueLow) >= here)
        {
            return;
        }

        dialogueLow = !dialogueLow;
        FitDialogue();
    }

    private static void LayoutAction(Button button, float x, float width)
    {
        var rect = button.Node.Rect;
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(x, 29f);
        rect.SizeDelta = new Vector2(width, 40f);
    }

    private RectTransform? Control(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        foreach (var target in workbenchTargets)
        {
            if (target.Alive() && string.Equals(target.Node.name, name, StringComparison.Ordinal))
            {
                return target;
            }
        }

        return null;
    }

    private string? ControlName()
    {
        if (controlStep == step)
        {
            return controlName;
        }

        controlStep = step;
        controlName = step switch
        {
            Step.Orientation => "North orientation",
            Step.BathroomBrief or Step.BedroomBrief or Step.HouseWindows or Step.Framework or Step.HouseOpen
                or Step.DoorBrief or Step.BedBrief => "Toggle paper requirements",
            Step.BathroomChoice or Step.CorridorChoice or Step.BedroomChoice => tutorial.SuggestedRoomId is { } room
                ? "Select room " + room.ToString(CultureInfo.InvariantCulture)
                : null,
            Step.WindowChoice or Step.OpenChoice or Step.DoorChoice => tutorial.SuggestedOpening is { } opening
                ? "Place " + opening
                : null,
            Step.BedChoice => tutorial.SuggestedFurniture is { } furniture ? "Place " + furniture : null,
            _ => null,
        };
        return controlName;
    }

    private RectTransform? FindTarget()
    {
        switch (step)
        {
            case Step.Repair:
                return workbench.Alive() && workbench.Interactable
                    ? Control("Toggle paper requirements")
                    : shell.officePhone?.TutorialTarget("putdownphone");
            case Step.Pencil:
                return pencil.Alive() ? pencil.Node.Rect : null;
            case Step.ViewControls:
                if (!zoomResolved)
                {
                    zoomResolved = true;
                    zoomSlider = VellixLayoutLookup.All(workbench.Node, TutorialZoomKey) is { Count: 1 } found
                        ? found[0].Rect
                        : null;
                }

                return zoomSlider.Alive() ? zoomSlider : null;
        }

        if (tutorial.ExpectedPhoneAction is { } action)
        {
            return shell.officePhone?.TutorialTarget(action);
        }

        var control = Control(ControlName());
        if (control is not null && !control.Node.ActiveInHierarchy && IsCardStep(step) && pencil.Alive()
            && pencil.Node.ActiveInHierarchy)
        {
            // The eraser and the hand hide the cards: the way to the card is the pencil.
            return pencil.Node.Rect;
        }

        return control;
    }

    private bool TargetBounds(out Rect area)
    {
        cardOutOfView = false;
        var turns = board.FurnitureQuarterTurns;
        if (!cueResolved || cueRotation != turns)
        {
            cueRotation = turns;
            hasGridCue = tutorial.TryGridFocus(turns, out gridCue);
            cueResolved = true;
        }

        markedTarget = null;
        if (hasGridCue)
        {
            if (markerParent.TryWorldToLocal(board.TutorialWorldPoint(gridCue.XMin, gridCue.YMin), out var a)
                && markerParent.TryWorldToLocal(board.TutorialWorldPoint(gridCue.XMax, gridCue.YMax), out var b))
            {
                area = TutorialArea(a, b);
                return true;
            }

            area = default;
            return false;
        }

        var target = FindTarget();
        if (!target.Alive() || !target!.Node.ActiveInHierarchy)
        {
            area = default;
            return false;
        }

        markedTarget = target.Node;
        var row = target.Node.GetComponentInParent<ScrollView>(false);
        if (row is not null && revealPending && row.Content is { } content && target.Size.X > 0f)
        {
            revealPending = false;
            LayoutRebuilder.ForceRebuild(content);
            row.ScrollIntoView(target);
        }

        target.GetWorldCorners(worldCorners);
        if (!markerParent.TryWorldToLocal(new Vector2(worldCorners[0].X, worldCorners[0].Y), out var lower)
            || !markerParent.TryWorldToLocal(new Vector2(worldCorners[2].X, worldCorners[2].Y), out var upper))
        {
            area = default;
            return false;
        }

        area = TutorialArea(lower, upper);

        // A card scrolled past the edge of its row is clipped there: only its shown part can be framed,
        // or the frame (and the player's click) lands on whatever lies beside the row.
        if (row?.Viewport is { } viewport)
        {
            cardOutOfView = !row.Shows(target);
            viewport.GetWorldCorners(worldCorners);
            if (!markerParent.TryWorldToLocal(new Vector2(worldCorners[0].X, worldCorners[0].Y), out var clipLower)
                || !markerParent.TryWorldToLocal(new Vector2(worldCorners[2].X, worldCorners[2].Y), out var clipUpper))
            {
                return false;
            }

            var clip = TutorialArea(clipLower, clipUpper);
            var min = Vector2.Max(area.Min, clip.Min);
            var max = Vector2.Min(area.Max, clip.Max);
            area = max.X > min.X && max.Y > min.Y ? TutorialArea(min, max) : default;
        }

        return area.Width > 0f && area.Height > 0f;
    }

    private void UpdatePositionHint()
    {
        var visible = markerParent.LocalRect;
        var showHint = false;
        var showMarkers = false;
        var area = default(Rect);
        if (tutorial.IsActive && !confirmSkip)
        {
            var found = TargetBounds(out area);
            var onScreen = found && area.XMin + area.Width > visible.XMin && area.XMin < visible.XMax
                && area.YMin + area.Height > visible.YMin && area.YMin < visible.YMax;
            if (found && ReferenceEquals(markerParent, dialogueCanvas))
            {
                KeepTargetClear(area);
            }
            // A card scrolled out of its row is still offered: the hint brings it back into view.
            showHint = onScreen || cardOutOfView;
            // A spot on the plan is marked at once: the step's text speaks of the marked place.
            showMarkers = onScreen && (hintRequested || hasGridCue || Time.UnscaledTime - enteredStep >= TutorialHintDelay);
        }

        positionHint.Node.SetActive(showHint);
        highlight.Node.SetActive(showMarkers);
        arrow.Node.SetActive(showMarkers);
        if (!showMarkers)
        {
            return;
        }

        var lower = Vector2.Max(area.Min, visible.Min + new Vector2(MarkerInset));
        var upper = Vector2.Min(area.Max, visible.Max - new Vector2(MarkerInset));
        var centre = (lower + upper) / 2f;
        PlaceMarker(highlight, centre);
        highlight.SetSizeWithCurrentAnchors(Axis.Horizontal, MathF.Max(upper.X - lower.X, MarkerMinimum) + MarkerPadding);
        highlight.SetSizeWithCurrentAnchors(Axis.Vertical, MathF.Max(upper.Y - lower.Y, MarkerMinimum) + MarkerPadding);

        var bob = arrowSize.Y / 2f + ArrowGap + ArrowBob * MathF.Sin((Time.UnscaledTime - enteredStep) * ArrowBobSpeed);
        // Above the target pointing down where there is room, else below pointing up; beside it, pointing
        // sideways, when both of those lie on a text and a side does not.
        var above = new Vector2(centre.X, upper.Y + bob);
        var below = new Vector2(centre.X, lower.Y - bob);
        var right = new Vector2(upper.X + bob, centre.Y);
        var left = new Vector2(lower.X - bob, centre.Y);
        var roomAbove = upper.Y + ArrowGap + arrowSize.Y < visible.YMax;
        var (at, rotation) = roomAbove && ArrowClear(above, false) ? (above, 0f)
            : ArrowClear(below, false) ? (below, 180f)
            : upper.X + ArrowGap + arrowSize.Y < visible.XMax && ArrowClear(right, true) ? (right, 270f)
            : lower.X - ArrowGap - arrowSize.Y > visible.XMin && ArrowClear(left, true) ? (left, 90f)
            : roomAbove ? (above, 0f) : (below, 180f);
        PlaceMarker(arrow, at);
        arrow.Rotation = rotation;
    }

    // Whether the arrow centred at this point (the highlight's parent's space), bobbing, keeps off the dialogue
    // and off the texts of the phone the target is on (the chat's messages, the brief's lines).
    private bool ArrowClear(Vector2 point, bool sideways)
    {
        var half = (sideways ? new Vector2(arrowSize.Y, arrowSize.X) : arrowSize) / 2f + new Vector2(ArrowBob);
        var min = markerParent.LocalToWorld(point - half);
        var max = markerParent.LocalToWorld(point + half);
        var arrowBox = Rect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
        if (placement.Node.ActiveInHierarchy && arrowBox.Overlaps(placement.WorldBounds))
        {
            return false;
        }

        var phone = markedTarget;
        while (phone is not null && phone.name != PhoneRootName)
        {
            phone = phone.Parent;
        }

        if (phone is null)
        {
            return true;
        }

        phone.GetComponentsInChildren(false, phoneTexts);
        foreach (var text in phoneTexts)
        {
            if (text.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(text.Text) && !text.Node.IsChildOf(markedTarget!)
                && !ReferenceEquals(text.Node, markedTarget) && arrowBox.Overlaps(text.Node.Rect.WorldBounds))
            {
                return false;
            }
        }

        return true;
    }

    // Markers are placed in the highlight's parent's space, whichever parent each has.
    private void PlaceMarker(RectTransform marker, Vector2 point)
    {
        if (ReferenceEquals(marker.Node.Parent, markerParent.Node))
        {
            marker.LocalPosition = point;
        }
        else
        {
            marker.Position = markerParent.LocalToWorld(point);
        }
    }

    private IEnumerator TrackPositionHint()
    {
        var wait = new WaitRealSeconds(TutorialRecheckSeconds);
        while (ReferenceEquals(shell.firstTutorial, tutorial) && tutorial.IsActive && overlay.Alive())
        {
            if (overlay.ActiveInHierarchy)
            {
                RefitWhenMoved();
                UpdatePositionHint();
            }

            yield return wait;
        }
    }

    // Every frame: the dialogue follows the window and the paper at once, and with it the board's place
    // below it, so the plan never settles a few frames late.
    private IEnumerator KeepDialogueFitted()
    {
        while (ReferenceEquals(shell.firstTutorial, tutorial) && tutorial.IsActive && overlay.Alive())
        {
            if (overlay.ActiveInHierarchy)
            {
                RefitWhenMoved();
            }

            yield return null;
        }
    }

    private void RefitWhenMoved()
    {
        if (Vector2.DistanceSquared(dialogueCanvas.Size, fittedCanvasSize) >= 1e-10f || PaperBounds() != fittedPaper)
        {
            FitDialogue();
        }
    }

    private void ReportToolSelection() =>
        tutorial.ObserveSelection(board.ActiveOpening, board.ActiveFurniture);

    private void ReportGridEdit()
    {
        cueResolved = false;
        tutorial.ObserveGrid();
        if (tutorial.CurrentStep == Step.Repair)
        {
            // The repair text names the first open issue, which edits change without a step change.
            RefreshTutorialOverlay();
        }
    }

    private void OnTutorialChanged()
    {
        confirmSkip = false;
        RefreshTutorialOverlay();
        shell.SaveProgress(grid, shell.lastApprovedLevel);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OriginalOffice tutorial step={0} key={1}",
            tutorial.SavedStep, tutorial.TextKey));
    }

    /// <summary>
    /// Turns a marker node into a holder of a cue graphic stretched over it, in the marker's own colour,
    /// and hides it until the overlay shows it.
    /// </summary>
    internal static void UseMarker(RectTransform marker, bool directional)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var color = TutorialMarkerColor;
        if (marker.Node.GetComponent<Graphic>() is { } own)
        {
            color = own.Color;
            own.Enabled = false;
        }

        // The overlay outlives its bindings: a later binding reuses the cue an earlier one made.
        var holder = marker.Node.FindChild(TutorialMarkerName);
        var cue = holder?.GetComponent<OriginalTutorialCue>();
        if (cue is null)
        {
            holder = new Node(TutorialMarkerName, marker.Node);
            cue = holder.AddComponent<OriginalTutorialCue>();
        }

        holder!.Rect.StretchToParent();
        cue.Arrow = directional;
        cue.Color = color;
        cue.RaycastTarget = false;
        marker.Node.SetActive(false);
    }

    /// <summary>Steps whose target is a card of the row.</summary>
    private static bool IsCardStep(Step step) => step is Step.BathroomChoice or Step.CorridorChoice or Step.BedroomChoice
        or Step.WindowChoice or Step.OpenChoice or Step.DoorChoice or Step.BedChoice;

    private static Rect TutorialArea(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Label TutorialText(Node node) =>
        node.GetComponent<Label>() ?? throw new InvalidOperationException($"\"{node.PathName}\" carries no text.");

    private static Button TutorialButton(Node root, string path) =>
        root.FindRequired(path).GetComponent<Button>()
        ?? throw new InvalidOperationException($"\"{root.PathName}/{path}\" carries no button.");
}
