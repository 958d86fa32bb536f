namespace Quorel.Runtime.Tests;

/// <summary>
/// What the scene and asset data may hold for every scene type, written out by hand so the reflective
/// checks compare the code against an independent record rather than against itself.
/// </summary>
internal static class DeclaredTypesManifest
{
    /// <summary>Stored field names in declaration order: the keys of scene and asset data.</summary>
    public static readonly Dictionary<Type, string> StoredFields = new()
    {
        // the scene data contract
        [typeof(LevelDefinition)] = "data",
        [typeof(CareerDefinition)] = "stages",
        [typeof(VellixInterfaceDefinition)] =
            "layoutPrefab pencil eraser playerAvatar bossAvatar desk paper phoneFrame phoneScreen phoneSleepingScreen " +
            "button font graphicPixelSize cursorSize pencilCursorSize pencilTip eraserTip deskColor paperColor panelColor " +
            "inkColor mutedColor accentColor buttonColor emptyRoomColor warningColor fixedColor gridColor pencilTint " +
            "eraserTint roomColors phoneFrameColor phoneScreenColor phoneTextColor phoneMutedColor phoneAccentColor",
        [typeof(VellixUILayoutElement)] =
            "key position size transformPose appearance overrideColor overrideFont initialColor initialImageEnabled",
        [typeof(VellixStartScreen)] =
            "menu splash inputActions returnConfirmation saveRecoveryConfirmation inputBlocker desktop returnButton " +
            "earbudCase drawingPaper menuLogo returnGap menuSlides deskSlides exitSpeed deskPause transitionOverlap " +
            "transitionClearance edgePadding",

        // layout and difficulty
        [typeof(VellixUILayout)] = "",
        [typeof(VellixUILayoutPreview)] = "phonePage showPhone eraserOptions",
        [typeof(VellixDifficultySettings)] =
            "baseline baselineMetrics references playtested thresholds spatialWeight roomWeight shapeWeight openingWeight " +
            "furnitureWeight packingWeight relationWeight gapWeight crossRoomWeight dependencyWeight probeFreeCellLimit " +
            "probeCanvasCellLimit probeNodeBudget probeSeconds",
        [typeof(DifficultyTierReference)] = "level capturedLevelId modelVersion metrics",

        // start screen, splash and popup
        [typeof(VellixStartScreen.Slide)] = "target edge delay duration turn drift followTop landingCue leavingCue",
        [typeof(VellixSplashScreen)] =
            "presentation logo loadingLogo stars loadingLabel revealBrush revealMask duration framesPerSecond hideDuration",
        [typeof(VellixSplashStars)] =
            "starSprite logoExclusion columns rows sizeRange edgePadding logoPadding rowStagger seed bandColors",
        [typeof(VellixSplashStars.Star)] = "normalized size",
        [typeof(VellixPopup)] =
            "panel contentRoot titleLabel messageLabel closeButton primaryButton secondaryButton backdropButton " +
            "tertiaryButton firstSelected gamepadFocusFrame primaryGamepadHint secondaryGamepadHint closeGamepadHint " +
            "tertiaryGamepadHint showGamepadActionHints inputActions gamepadPointerInBody closeOnBackdrop closeOnCancel " +
            "closeOnPrimary closeOnSecondary closeOnTertiary openOnEnable reduceMotion openDuration closeDuration " +
            "closedScale closedOffset screenPadding onOpened onClosed onPrimary onSecondary onTertiary suppressAudio",

        // audio
        [typeof(VellixSoundEffect)] = "cue clips volume minimumInterval",
        [typeof(SoundManager)] =
            "sfxSource bgmSource toolSource paperSource masterVolume sfxVolume bgmVolume pencilSFXClips legacyPencilSFX " +
            "eraserSFXClips legacyEraserSFX pencilVolumeMultiplier eraserVolumeMultiplier effects maxConcurrentSFX " +
            "maxOverlappingSameClip minimumSameClipInterval defaultBGM defaultBGMVolumeMultiplier defaultBGMFadeDuration",
        [typeof(SoundManager.SFXVoice)] = "clip started ends",
        [typeof(VellixButtonAudio)] = "",
        [typeof(VellixSliderAudio)] = "repeatInterval movementGrace",
        [typeof(VellixAudioSettings)] =
            "caseRect caseButton caseImage closedSprite budsInsideSprite emptySprite settingsView raisedPosition " +
            "restingScale pickupDuration putDownDuration",
        [typeof(VellixAudioSettingsView)] = "popup musicSlider effectsSlider musicPercent effectsPercent",
        [typeof(VellixAudioLimiter)] = "peakCeiling softKnee releaseSeconds",

        // localisation and fonts
        [typeof(VellixLocalizationStartup)] = "",
        [typeof(VellixLocalizedText)] = "key startupLocales startupTables",
        [typeof(AutoFontRegister)] = "localeOverride fixedFont",
        [typeof(LanguageFontSet)] = "languages",
        [typeof(LanguageFontSet.LanguageFont)] = "localeCode font handwrittenFont",
        [typeof(RequirementTextDefinition)] = "catalog",
        [typeof(VellixStartupLocaleSelector)] = "",
        [typeof(VellixStartupLocaleSelector.LocaleProvider)] = "",

        // input
        [typeof(VellixGamepadPointer)] = "inputActions speed snapRadius excludedSnapButtons drawingAxisTolerance",
        [typeof(VellixToolShortcuts)] =
            "inputActions previousChoiceHint nextChoiceHint gamepadPreviousChoiceSprite gamepadNextChoiceSprite " +
            "paperGamepadHints mainToolGroups gamepadMainToolOffset",
        [typeof(VellixControllerGlyphCatalog)] = "playStation switchPro",
        [typeof(VellixTextInputBridge)] = "",
        [typeof(VellixNavigationInput)] = "",
        [typeof(TextParagraphRef)] = "",

        // save, preference and store services
        [typeof(VellixSaveService)] = "",
        [typeof(VellixSteamService)] = "",
        [typeof(VellixSteamService.Backend)] = "",
        [typeof(VellixSteamSettings)] = "statisticsEnabled appId uploadInEditor",

        // game controller
        [typeof(VellixGameController)] = "levels careerDefinition requirementText interfaceDefinition frameRateLimit",

        // desk
        [typeof(VellixDeskTools)] = "",
        [typeof(VellixDeskItemMotion)] =
            "visualTarget externallyDriven hoverScale selectedScale hoverTilt randomizeHoverTilt selectedTilt hoverLift " +
            "selectedLift response pressFeedback pressScale clickFeedbackDuration selectionOutlineColor stationery " +
            "pointerSize pointerTip pointerAngle",
        [typeof(VellixDeskWorkspace)] =
            "workbench returnButton phoneOpenLeft phoneClosedLeft devicePadding transitionDuration",
        [typeof(VellixDeskCollision)] = "responseDuration maximumDisplacement",
        [typeof(VellixDeskImage)] = "handDrawnStrength distortOutline paperSurface",
        [typeof(VellixGrabAppearance)] = "closedHandSprite",
        [typeof(VellixPhoneShadow)] = "heldScale heldOffset heldOpacity",
        [typeof(VellixSystemCursor)] = "normal pointing normalTexture pointingTexture",
        [typeof(VellixPanelMotion)] = "",
        [typeof(VellixButtonMotion)] = "phoneStyle animatePose selectionIndicator",

        // phone
        [typeof(CompanyPhoneUI)] = "",

        // requirement views
        [typeof(VellixRequirementSummaryScroll)] = "roomTemplate visibilityEye",
        [typeof(VellixRequirementRoomView)] = "roomName details foldIndicator completedColor",
        [typeof(VellixRequirementEyeGraphic)] = "",
        [typeof(VellixRequirementFoldGraphic)] = "",

        // tutorial views
        [typeof(VellixTutorial)] = "overlay inputActions hintDelay",
        [typeof(VellixTutorialOverlay)] =
            "bubble placementRoot dialogueMotion speaker body continueButton skipButton hintButton dialogueButton " +
            "continueGamepadHint skipGamepadHint hintGamepadHint highlight arrow relationGuides skipConfirmation " +
            "screenPadding phoneGap highlightPadding highlightGap arrowDistance arrowPeriod dialogueOffset dialogueScale " +
            "dialogueDuration",
        [typeof(VellixTutorialMarker)] = "isArrow thickness",
        [typeof(VellixTutorialRelationGraphic)] = "thickness hatchSpacing hatchAlpha",

        // sheet views
        [typeof(VellixBodyOutline)] = "",
        [typeof(VellixCompassGraphic)] = "",
        [typeof(VellixGridScaleGraphic)] = "",
        [typeof(VellixHatchGraphic)] = "",
        [typeof(VellixOpeningIcon)] = "",
        [typeof(VellixFurnitureGraphic)] = "",
        [typeof(VellixFurnitureGraphic.Shape)] = "",
        [typeof(VellixHintOutlineGraphic)] = "",
        [typeof(VellixPaperGridGraphic)] = "",
        [typeof(VellixPaperRevealGraphic)] = "eraseDirection edgeNoise noiseScale strokeCount seed",
        [typeof(VellixPixelImage)] = "handDrawnStrength distortOutline paperSurface",
        [typeof(VellixDrawingStyle)] =
            "wallColor gridColor fixedColor warningColor roomOpacity hintOutlineColor hintOutlineWidth hintPulsePeriod",
        [typeof(VellixPaperReveal)] = "contentRoot brush contentMask contentGroup revealDuration hideDuration",
        [typeof(VellixContentExtent)] = "tail minimumHeight bottomPadding",
        [typeof(VellixViewportPan)] = "",
        [typeof(VellixViewportScrollRect)] = "",
        [typeof(VellixGridView)] = "",
        [typeof(VellixGridView.WallAppearance)] = "",

        // menus, settings, language choice and tips
        [typeof(VellixDemoMenu)] =
            "settings wishlistButton feedbackButton creditsButton creditsPopup completionPopup versionLabel startScreen",
        [typeof(VellixDemoSettings)] =
            "completionPopupEnabled demoVersionLabel completionLevelCount wishlistUrl feedbackLinks",
        [typeof(VellixDemoSettings.FeedbackLink)] = "localeCode url",
        [typeof(VellixSettingsMenu)] = "settingsButton quitButton settingsView",
        [typeof(VellixSettingsView)] =
            "audioView languages contentScroll quitConfirmation fullscreenButton windowedButton vSyncOption quitButton " +
            "fullscreenMark windowedMark",
        [typeof(VellixSettingsView.NativeDisplay)] = "",
        [typeof(VellixSettingsLanguages)] = "options",
        [typeof(VellixSettingsLanguages.Option)] = "localeCode view",
        [typeof(VellixLanguageButton)] =
            "button paper caption localizedText fontRegister selectedMark normalColor selectedColor",
        [typeof(VellixLanguageMenu)] = "languageButton languagePopup",
        [typeof(VellixLanguagePopup)] = "options buttonPrefab",
        [typeof(VellixLanguagePopup.Option)] = "localeCode button selectedMark paper normalColor selectedColor",
        [typeof(VellixTips)] = "container tipTemplate maxVisible lifeTime slideTime fadeTime slideDistance warningColor",
        [typeof(VellixTips.Tip)] = "message keyboardKey gamepadKey root",
    };

    /// <summary>Static classes: no instances, no stored data, only inert operations and static state.</summary>
    public static readonly Type[] StaticTypes =
    [
        typeof(VellixUI), typeof(GameLocalization), typeof(VellixFonts), typeof(VellixTextStyle),
        typeof(VellixUIShortcutState), typeof(VellixControllerGlyphs), typeof(VellixPreferences),
        typeof(VellixButtonFeedback), typeof(VellixTutorialGlyphs), typeof(VellixBrushMesh), typeof(VellixPalette),
        typeof(VellixOpeningRenderer), typeof(VellixFrameRateSettings),
    ];

    /// <summary>Enumerations with their members and stored numbers.</summary>
    public static readonly Dictionary<Type, string> Enums = new()
    {
        [typeof(VellixSoundCue)] =
            "None=0 PaperCard=1 PencilPickup=2 PencilPutDown=3 EraserPickup=4 EraserPutDown=5 PhonePickup=6 " +
            "PhonePutDown=7 PhoneTap=8 DesignRejected=14 Undo=15 Clear=16 Placement=17 PaperHover=18 PaperDrag=19 " +
            "ZoomTick=20 PopupOpen=21 PopupClose=22 PopupButton=23 EarbudClose=24 PhoneFoldClick=25 PhoneMessage=26",
        [typeof(VellixTool)] = "Rooms=0 Door=1 Window=2 RemoveOpening=3 Furniture=4 OpenPassage=5 None=6 Grab=7",
        [typeof(VellixTutorialPlacement)] =
            "Center=0 Phone=1 Paper=2 PaperTopRight=3 AboveHighlight=4 BesideHighlight=5 PaperBottomRight=6 PhoneTop=7 " +
            "NearArrow=8 KeepPrevious=9",
        [typeof(VellixStartScreen.Phase)] =
            "Dormant=0 MenuEntering=1 Menu=2 MenuLeaving=3 DeskEntering=4 Playing=5 DeskLeaving=6 Splash=7",
        [typeof(VellixStartScreen.Edge)] = "Top=0 Bottom=1 Left=2 Right=3",
        [typeof(VellixUILayoutPreview.PhonePage)] =
            "Inbox=0 Chat=1 Document=2 Profile=3 StageProjects=5 PerfectLayouts=6",
        [typeof(VellixGameController.DrawingShortcut)] = "None=0 Rotate=1 Undo=2 Redo=4 CancelDrawing=8",
        [typeof(CompanyPhoneUI.Page)] = "Inbox=0 Chat=1 Document=2 Profile=3 StageProjects=4 PerfectLayouts=5",
        [typeof(CompanyPhoneUI.ProjectSwitchAction)] =
            "Replay=0 ResumeChoice=1 Assignment=2 Abandon=3 AbandonAndReplay=4 ViewPerfectLayout=5 ReplacePerfectLayout=6",
        [typeof(CompanyPhoneUI.ChatScrollRequest)] = "None=0 Latest=1 Restore=2",
        [typeof(VellixControllerGlyphs.Family)] = "Xbox=0 PlayStation=1 Switch=2",
        [typeof(VellixPaperRevealGraphic.EraseDirection)] = "BrushStrokes=0 FromTop=1 FromUpperLeft=2",
        [typeof(VellixTextInputBridge.CompositionMode)] = "Auto=0 On=1 Off=2",
    };

    /// <summary>Constants (type, name, value).</summary>
    public static readonly (Type Type, string Name, object Value)[] Constants =
    [
        (typeof(VellixStartScreen), "StickEngageThreshold", 0.65f),
        (typeof(VellixStartScreen), "StickReleaseThreshold", 0.35f),
        (typeof(SoundManager), "ResourceName", "VellixSoundManager"),
        (typeof(SoundManager), "PreferencePrefix", "Quorel.Settings."),
        (typeof(VellixSliderAudio), "GamepadPointerId", -2147483648),
        (typeof(VellixAudioSettings), "ResourceName", "VellixAudioSettings"),
        (typeof(VellixGamepadPointer), "SnapRearmThreshold", 0.2f),
        (typeof(VellixGamepadPointer), "SnapExitThreshold", 0.7f),
        (typeof(VellixGamepadPointer), "DrawingTapMaxDuration", 0.25f),
        (typeof(VellixToolShortcuts), "StickThreshold", 0.4f),
        (typeof(VellixGameController), "ClearHoldDuration", 1.5f),
        (typeof(VellixGameController), "ClearHoldIndicatorDelay", 0.25f),
        (typeof(VellixDeskTools), "NumberHintCount", 3),
        (typeof(VellixDeskTools), "MainToolHintCount", 5),
        (typeof(VellixPhoneShadow), "RestingScale", 0.42f),
        (typeof(CompanyPhoneUI), "RestingScale", 0.42f),
        (typeof(VellixRequirementSummaryScroll), "TextKey", "Design workbench/Vellix paper/Requirement summary"),
        (typeof(VellixRequirementSummaryScroll), "AreaKey", "Design workbench/Vellix paper/Requirements scroll area"),
        (typeof(VellixRequirementSummaryScroll), "TitleKey",
            "Design workbench/Vellix paper/Requirements scroll area/Level title"),
        (typeof(VellixViewportPan), "VisibleMargin", 64f),
        (typeof(VellixViewportPan), "KeyboardPanSpeed", 160f),
        (typeof(VellixViewportPan), "KeyboardPanReleaseGrace", 0.18f),
        (typeof(VellixGridView), "TemporaryEraseHoldSeconds", 0.12f),
        (typeof(VellixSettingsView), "FullscreenKey", "Quorel.display.fullscreen"),
        (typeof(VellixSettingsView), "WindowWidthKey", "Quorel.display.windowWidth"),
        (typeof(VellixSettingsView), "WindowHeightKey", "Quorel.display.windowHeight"),
    ];

    /// <summary>Properties backed by a stored value of their own: they keep what is written.</summary>
    public static readonly Dictionary<Type, string> KeptProperties = new()
    {
        [typeof(VellixInterfaceDefinition)] = "Current",
        [typeof(VellixStartScreen)] = "StartGameGuard State",
        [typeof(VellixSplashScreen)] = "IsShowing",
        [typeof(VellixPopup)] = "IsOpen IsMoving",
        [typeof(SoundManager)] = "Instance",
        [typeof(VellixButtonAudio)] = "Cue HoverCue",
        [typeof(VellixSliderAudio)] = "IsDragging",
        [typeof(VellixAudioSettings)] = "IsRaised",
        [typeof(GameLocalization)] = "IsReady",
        [typeof(VellixGamepadPointer)] = "IsInUse IsCursorHidden",
        [typeof(VellixToolShortcuts)] = "GamepadHintsVisible",
        [typeof(VellixSaveService)] = "Current HasLoadFailure LastError LoadedPath",
        [typeof(VellixSteamService)] = "Instance Initialized UserId AppId GameLanguage",
        [typeof(VellixGameController)] = "InterfaceRoot Audio TutorialNorth",
        [typeof(VellixDeskTools)] = "RoomSelectorContent",
        [typeof(VellixDeskItemMotion)] = "Selected",
        [typeof(VellixPanelMotion)] = "IsVisible IsMoving",
        [typeof(VellixButtonMotion)] = "Selected",
        [typeof(CompanyPhoneUI)] =
            "DeskWorkspace RequirementsContent TutorialFile TutorialNextFile TutorialIntern TutorialNextProject " +
            "TutorialPlus TutorialContact IsFolded",
        [typeof(VellixRequirementSummaryScroll)] = "Scroll LevelTitle CanToggle",
        [typeof(VellixRequirementRoomView)] = "CanToggle GroupId",
        [typeof(VellixRequirementEyeGraphic)] = "Clicked",
        [typeof(VellixTutorialOverlay)] = "BottomToolViewport AlwaysAllowed PhoneIsMoving",
        [typeof(VellixFurnitureGraphic)] = "Kind QuarterTurns",
        [typeof(VellixPaperReveal)] = "IsVisible IsAnimating",
        [typeof(VellixContentExtent)] = "preferredHeight",
        [typeof(VellixViewportPan)] = "IsPanning",
        [typeof(VellixViewportScrollRect)] = "ScrollOverride",
        [typeof(VellixGridView)] = "ShowGrid Grid DrawingPaper EraseTarget",
    };

    /// <summary>The few declared operations that throw instead of answering the empty value.</summary>
    public static readonly (Type Type, string Method, Type Exception)[] Throwing =
    [
        (typeof(VellixStartupLocaleSelector), "GetUserDefaultUILanguage", typeof(PlatformNotSupportedException)),
        (typeof(VellixStartupLocaleSelector.LocaleProvider), "AddLocale", typeof(NotSupportedException)),
        (typeof(VellixStartupLocaleSelector.LocaleProvider), "RemoveLocale", typeof(NotSupportedException)),
    ];

    /// <summary>Declared operations that answer a fixed value other than the empty one.</summary>
    public static readonly (Type Type, string Method, object Value)[] Answers =
    [
        (typeof(VellixUILayout), "IsRaycastLocationValid", true),
    ];

    /// <summary>Types of this assembly that are not declared scene types: they do real work.</summary>
    public static readonly Type[] Working = [typeof(VellixLayoutLookup), typeof(VellixRoomColors)];
}
