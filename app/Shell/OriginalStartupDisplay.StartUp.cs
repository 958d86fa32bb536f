/*
 * Brings the game up from the interface template in a single coroutine that yields once, for the
 * splash wait. Before the yield it instantiates the template, resets and restores its materials,
 * connects the phone to project callbacks, loads the saved grid and tries building a desk; after
 * it, the menu replaces the splash. Missing template parts throw and end the routine, while a
 * failure in the phone and slot block is recorded and the menu still appears. The two surface
 * materials created here are held in fields until OnDestroy releases them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// Start-up in two stages around the splash wait: the interface template, its surfaces, the phone and the
/// main slot, then the menu (<see cref="MainMenu"/>) and the desk's sound (<see cref="DeskAudio"/>).
/// </summary>
public partial class OriginalStartupDisplay
{
    // The instantiated template, which the menu, the popups and the shortcuts search.
    private Node? interfaceRoot;

    /// <summary>The instantiated interface template (none before start-up).</summary>
    internal Node? InterfaceRoot => interfaceRoot;

    /// <summary>
    /// Watched steps the routine itself, so an exception from either stage is kept in StartFailure
    /// before it is rethrown.
    /// </summary>
    protected override void Start() => StartRoutine(Watched(StartUp()));

    protected override void OnDestroy()
    {
        // Stays null when RestoreSurfaces found no usable shader or was never reached.
        if (deskSurface is not null)
        {
            Destroy(deskSurface);
        }

        if (paperSurface is not null)
        {
            Destroy(paperSurface);
        }
        // The last edits are on their way to the disk; the game does not end before they are there.
        progressStore?.WaitForBackgroundSaves();
        ReportAutosaves();
    }

    private IEnumerator StartUp()
    {
        // Stage 1: the template, its surfaces and captions, the phone and the main slot.
        var root = Instantiate(interfacePrefab ?? throw new InvalidOperationException("OriginalStartupDisplay has no interface template."));
        // Set before the lookups below, which may throw, so InterfaceRoot is available even after
        // a failed start.
        interfaceRoot = root;
        var desk = root.FindRequired("桌面");
        var splash = Group(root.FindRequired("Studio splash erase"));
        var menu = Group(root.FindRequired("Start menu"));
        var credits = Group(root.FindRequired("VellixCreditsPopup"));
        Menu.startMenu = menu;

        // The logo is optional: without a texture, a keyed node or an image on it, the template's
        // own picture stays.
        if (channelMenuTitle is not null)
        {
            var logo = FirstKeyed(menu.Node, "menu.logo");
            if (logo?.GetComponent<Image>() is { } picture)
            {
                picture.Sprite = Sprite.Create(channelMenuTitle);
            }
        }

        // Only the desk stays active among the root's direct children; SetVisible later activates
        // the splash and menu nodes themselves.
        foreach (var child in root.Children)
        {
            child.SetActive(ReferenceEquals(child, desk));
        }

        // Must run before RestoreSurfaces, because clearing afterwards would also remove the wood
        // and paper it assigns.
        foreach (var image in root.GetComponentsInChildren<Image>(true))
        {
            image.Material = null;
        }

        RestoreSurfaces(root, desk);

        Menu.CaptionEntries(menu);

        var screen = root.GetComponent<VellixStartScreen>() ?? throw new InvalidOperationException("The interface template has no start screen.");
        Menu.startScreen = screen;
        Cards.workbenchActionTemplate = DeskButton(root, "Company phone/Internal company app/App pages/Chat/Send attachment menu/Send design file");
        var startButton = menu.Node.FindRequired("Menu composition/Start game").GetComponentInChildren<Button>(true)
            ?? throw new InvalidOperationException("The start row has no button.");

        // Remains null if anything up to and including LoadProgress throws; the trial desk is then
        // skipped and the final log line says False.
        VellixGrid? loaded = null;
        try
        {
            if (reviewAvailable)
            {
                GameText.Resolver = key => Localized(key);
            }

            officePhone = new OriginalOfficePhone(root, menuFont, Localized,
                open =>
                {
                    // Checked on each call, since the return button's group may not exist yet or
                    // may already be destroyed. It is locked while the phone is open.
                    if (menuReturn.Alive())
                    {
                        menuReturn!.Interactable = !open;
                    }
                },
                AcceptAssignment, SendDesign, () => AdvanceLevel(screen), HelpWithLayout, SavePlayerName);
            // The field is read when the event fires, so the phone reports to whichever tutorial
            // is bound then, or to none.
            officePhone.Step += tag => firstTutorial?.ObservePhone(tag);
            officePhone.SetAvailable(false);
            loaded = firstGrid = LoadProgress();
            officePhone.BindPerfectLayouts(ArchivedLayouts, entry => OpenArchivedLayout(screen, entry));
            officePhone.BindArchiveReplacement(ReplaceArchivedLayout);
            officePhone.BindProjectActions(id => ActionForProject(id), (id, action) => SwitchProject(screen, id, action));
            officePhone.BindProjectRatings(ProjectRating);
            officePhone.BindRepairHelp(RepairLayout);
            // Reads the field on each request, so the phone sees a grid that has since replaced
            // the loaded one.
            officePhone.BindLiveRequirements(() => firstGrid);
            officePhone.BindAbandonReplay(() => ReturnToQueuedProject(screen, keepDraft: false, keepPhone: true));
            // Reached only after every binding above succeeded; otherwise this block neither
            // enables the button nor gives it its listener.
            startButton.Interactable = true;
            startButton.OnClick.AddListener(() => OpenSlot(screen, menu, ProgressPreference));
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "OriginalFirstLevelTouch ready level={0} cells={1} openings={2} furniture={3}",
                loaded.Level.levelId, loaded.Level.width * loaded.Level.height, loaded.Openings.Count, loaded.Furniture.Count));
        }
        catch (Exception e)
        {
            Log.Error("OriginalFirstLevelTouch could not initialize the source level.");
            Log.Exception(e);
            // Not rethrown, so the routine goes on to the menu. RecordStartFailure keeps the first
            // failure, so a later one cannot replace this message.
            RecordStartFailure(e);
        }

        Menu.BindCredits(menu, credits);
        Menu.BindFeedback(menu);

        var world = Node.World;
        if (world is not null && world.FindFirst<EventSystem>(true) is null)
        {
            new Node("EventSystem").AddComponent<EventSystem>();
        }

        // The desk is tried once before the splash wait, which it shortens: the menu comes no later for it.
        var tried = loaded is not null ? TryBuildDesk(screen, loaded) : TimeSpan.Zero;
        // Visible but not interactive: the splash still blocks raycasts, so clicks do not reach
        // what lies behind it.
        SetVisible(splash, true, false);
        Log.Info("OriginalStartupDisplay stage=studio-splash prefab=VellixInterface locale=zh-Hans animation=unavailable");
        // The trial's time counts towards the splash: with a duration of 2 s and a trial of 0.5 s,
        // 1.5 s remain. A trial longer than the splash gives 0, not a negative wait.
        yield return new WaitRealSeconds(Math.Max(0f, splashDuration - (float)tried.TotalSeconds));

        // Stage 2: the menu.
        SetVisible(splash, false, false);
        SetVisible(menu, true, true);
        Menu.BindMobileMenu(menu);
        Menu.AddIndependentSlot(screen, menu, startButton);
        Log.Info("OriginalStartupDisplay stage=main-menu prefab=VellixInterface locale=zh-Hans credits=enabled firstLevelAvailable="
                 + (loaded is not null ? "True" : "False"));
    }

    private static Node? FirstKeyed(Node scope, string key) => VellixLayoutLookup.FirstOrNone(scope, key);

    /// <summary>Builds the wood and paper materials and puts them on the desk and the paper buttons.</summary>
    private void RestoreSurfaces(Node root, Node desk)
    {
        // Without the shader both surface fields stay null and the images keep the cleared
        // material.
        if (surfaceShader is null || !surfaceShader.IsSupported)
        {
            Log.Warning("OriginalStartupDisplay paper and wood material fallback");
            return;
        }

        var wood = new Material(surfaceShader) { name = "Android desk wood" };
        wood.SetVector("_Surface", new Vector4(1, 0, 0, 0));
        // Without a source material, the colour, shape and amount properties keep the shader's
        // defaults.
        if (originalDeskMaterial is { } source)
        {
            wood.SetColor("_WoodColor", source.GetColor("_WoodColor"));
            // Four separate floats of the source are packed into one vector, so their order here
            // must match the components the surface shader reads.
            wood.SetVector("_WoodShape", new Vector4(source.GetFloat("_WoodLength"), source.GetFloat("_WoodSpacing"),
                source.GetFloat("_WoodBend"), source.GetFloat("_WoodSeed")));
            wood.SetVector("_WoodAmount", new Vector4(source.GetFloat("_WoodFiberOpacity"), source.GetFloat("_WoodStreakOpacity"),
                source.GetFloat("_WoodFiberThreshold"), source.GetFloat("_WoodStreakDensity")));
        }

        var paper = new Material(surfaceShader) { name = "Android original paper" };
        paper.SetTexture("_PaperTex", paperTexture);
        paper.SetVector("_Surface", new Vector4(0, 0.22f, 0, 0));
        // Kept in fields because OnDestroy releases them; the paper material is one instance
        // shared by every button below.
        deskSurface = wood;
        paperSurface = paper;

        if (desk.GetComponent<Image>() is { } deskImage)
        {
            deskImage.Material = wood;
        }

        foreach (var image in root.GetComponentsInChildren<Image>(true))
        {
            // An image that has its own sprite is left without the paper material.
            if (image.Node.name == "Paper button" && image.Sprite is null)
            {
                image.Material = paper;
            }
        }

        Log.Info("OriginalStartupDisplay wood and paper surfaces restored");
    }
}
