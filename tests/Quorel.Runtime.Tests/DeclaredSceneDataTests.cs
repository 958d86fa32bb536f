/*
 * Loads authored data from the Fixtures folder beside the test binaries and checks which fields it
 * reaches and which references it resolves. The static constructor registers the runtime
 * assembly's types before any test reads data that names them. Each call to Store makes a new
 * ResourceStore, while the duplicate-field test skips the store and parses its JSON inline. Two
 * tests also call operations on the loaded components to confirm that they stay inert.
 */
using Engine;

namespace Quorel.Runtime.Tests;

/// <summary>The career asset and the declared components as authored data read them.</summary>
public class DeclaredSceneDataTests
{
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    static DeclaredSceneDataTests() => TypeRegistry.Register(typeof(LevelDefinition).Assembly);

    private static ResourceStore Store() => new(FixtureRoot);

    [Fact]
    public void the_career_asset_loads_its_stages_in_display_order()
    {
        var career = Store().Load<CareerDefinition>("VellixCareer");
        Assert.NotNull(career);
        Assert.Equal("VellixCareer", career!.name);
        Assert.Equal(
            [("实习生", 1, 3, false, false), ("助理设计师", 4, 8, false, true), ("合伙人", 9, 9, true, false)],
            career.stages!.Select(s => (s.title, s.firstLevel, s.lastLevel, s.isTerminal, s.hideUntilUnlocked)));
    }

    [Fact]
    public void data_under_the_former_clip_names_loads_into_the_legacy_fields_not_the_inert_properties()
    {
        var manager = Store().Load<Node>("audio/soundmanager")?.GetComponent<SoundManager>();
        Assert.NotNull(manager);
        // The clips arrive in the legacy fields, while the properties that bear the former names
        // stay null.
        Assert.Equal("sounds/pencil", Name(manager!.legacyPencilSFX));
        Assert.Equal("sounds/eraser", Name(manager.legacyEraserSFX));
        Assert.Null(manager.pencilSFX);
        Assert.Null(manager.eraserSFX);
        Assert.Equal(0.8f, manager.masterVolume);
        Assert.Equal(8, manager.maxConcurrentSFX);
        var effect = Assert.Single(manager.effects!);
        Assert.Equal((VellixSoundCue.PhoneMessage, 0.5f, 0.1f), (effect.cue, effect.volume, effect.minimumInterval));
        Assert.Null(SoundManager.Instance);
        // The cue has a loaded effect, as asserted above, so false is not due to missing data.
        Assert.False(manager.PlayCue(VellixSoundCue.PhoneMessage));

        // A missing clip becomes "(none)", so the assertion reports a readable mismatch instead of
        // a null dereference.
        static string Name(AudioClip? clip) => clip is null ? "(none)" : "sounds/" + clip.name;
    }

    [Fact]
    public void a_field_given_under_its_name_and_its_former_name_is_refused()
    {
        // Both values are null, so the refusal must rest on the keys being present, not on their
        // contents. The error names the field by its former name, as written in the data.
        const string json = """
            { "kind": "template", "root": { "name": "Sound", "components": [ { "type": "Quorel.SoundManager",
              "fields": { "legacyPencilSFX": null, "pencilSFX": null } } ] } }
            """;
        var error = Assert.Throws<SceneDataException>(() => SceneData.ReadTemplate(json, "twice.json"));
        Assert.Equal("Sound", error.NodePath);
        Assert.Equal("Quorel.SoundManager.pencilSFX", error.Field);
    }

    [Fact]
    public void the_start_screen_hands_the_shell_its_desk_panels_and_return_button_and_stays_dormant()
    {
        var root = Store().Load<Node>("layout/startscreen")!;
        var start = root.GetComponent<VellixStartScreen>()!;
        Assert.Equal(["Design workbench", "Archive desk"], start.desktop!.Select(g => g.Node.name));
        // Compares by reference: the field must hold the Rect of the very node found under the
        // layout key, not an equal copy. The slide's target below must be that same object.
        Assert.Same(VellixLayoutLookup.Single(root, "desk.main-menu").Rect, start.returnButton);
        Assert.Equal("Start menu", start.menu!.Node.name);
        var slide = Assert.Single(start.menuSlides!);
        Assert.Equal((VellixStartScreen.Edge.Bottom, 0.1f, 0.4f, VellixSoundCue.PaperDrag, VellixSoundCue.None),
            (slide.edge, slide.delay, slide.duration, slide.landingCue, slide.leavingCue));
        Assert.Same(start.returnButton, slide.target);
        Assert.Equal((0.6f, 0.2f, 0f), (start.exitSpeed, start.transitionOverlap, start.transitionClearance));
        Assert.Null(start.splash);

        // Called in the order a player would cause them; neither call may move the state out of
        // Dormant.
        start.BeginMenu();
        start.StartGame();
        Assert.Equal(VellixStartScreen.Phase.Dormant, start.State);
        Assert.False(start.IsPlaying);
    }
}
