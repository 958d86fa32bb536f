using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The one component of the start scene that runs the game: start-up, the main menu and its save slots,
/// the workbench of the open project and the project flow behind the company phone. The scene sets the
/// public fields; everything else is run-time state that is never stored.
/// </summary>
public partial class OriginalStartupDisplay : Behaviour
{
    /// <summary>Key of the sound switch (1 on, 0 off).</summary>
    public const string SoundPreference = "Quillmere.OriginalDemo.Sound";

    /// <summary>Perfect layouts kept per project.</summary>
    public const int ArchiveLimit = 5;

    // Set in the scene; the code never assigns them.
    public Node? interfacePrefab;
    public StringTable? menuStrings;
    public FontAsset? menuFont;
    public float splashDuration;
    public Shader? surfaceShader;
    public Texture2D? paperTexture;
    public Texture2D? channelMenuTitle;
    public Material? originalDeskMaterial;
    public VellixInterfaceDefinition? interfaceStyle;
    public LevelDefinition? firstLevel;
    public LevelDefinition[]? demoLevels;
    public TextAsset[]? projectBriefs;
    public bool reviewAvailable;
    public int reviewedProjectCount;
    public AudioClip? deskMusic;
    public AudioClip? pencilSound;

    // Run-time state (internal fields are never stored). Fields marked "saved" are the project state of
    // the open slot.
    internal Material? deskSurface;
    internal Material? paperSurface;
    internal VellixGrid? firstGrid;
    internal CanvasGroup? activeWorkbench;
    internal CanvasGroup? menuReturn;
    /// <summary>Saved: index of the open project in <see cref="demoLevels"/>.</summary>
    internal int activeLevelIndex;
    /// <summary>Saved: level id of the last approved project.</summary>
    internal string? lastApprovedLevel;
    /// <summary>False once the open slot's text could not be read: every save is then refused.</summary>
    internal bool progressWritable = true;
    /// <summary>Player-preferences key of the open slot.</summary>
    internal string progressSlot = ProgressPreference;
    internal OriginalOfficePhone? officePhone;
    internal OriginalFirstLevelTutorial? firstTutorial;
    internal Node? tutorialOverlay;
    /// <summary>Saved: no tutorial is bound for the open project.</summary>
    internal bool legacyAssignment;
    /// <summary>Saved.</summary>
    internal bool assignmentAccepted;
    /// <summary>Saved: tutorial step + 1, 0 = none.</summary>
    internal int savedTutorialStep;
    /// <summary>Saved: issues of the last failed review of the open project.</summary>
    internal string[]? lastReviewIssues;
    /// <summary>Saved.</summary>
    internal string? playerName;
    /// <summary>Saved: the archive of perfect layouts.</summary>
    internal List<SavedLayout> perfectLayouts = new();
    /// <summary>Saved.</summary>
    internal int careerCompleted;
    /// <summary>Saved: the career project parked while a replay runs.</summary>
    internal SavedDraft? suspendedDraft;
    /// <summary>Saved: parked replay drafts, at most one per project.</summary>
    internal List<SavedDraft> replayDrafts = new();
    /// <summary>Saved: scoring state of the open project.</summary>
    internal SavedAttempt? attempt;
    /// <summary>Saved: per project, best stars + 1 (0 = never rated).</summary>
    internal int[]? bestRatings;

    /// <summary>
    /// The game's text lookup: the menu table's entry for the key; the key itself when the table has no
    /// entry or the entry has no value. An empty value stays empty.
    /// </summary>
    public string Localized(string key)
    {
        if (menuStrings is null)
        {
            return key;
        }

        return menuStrings.TryGet(key, out var value) switch
        {
            StringEntryState.Value or StringEntryState.Empty => value ?? string.Empty,
            _ => key,
        };
    }

    /// <summary>
    /// Fills the label with the table's non-empty value for the key, in the menu font; otherwise warns and
    /// leaves the label as it was.
    /// </summary>
    public void Localize(Label? label, string key)
    {
        if (label is null)
        {
            return;
        }

        if (menuStrings is not null && menuStrings.TryGet(key, out var value) == StringEntryState.Value
            && !string.IsNullOrEmpty(value))
        {
            ApplyMenuFont(label);
            label.Text = value;
            return;
        }
        Log.Warning("OriginalStartupDisplay missing menu string " + key);
    }

    /// <summary>Gives the label the menu font and the font's material (when there is a font).</summary>
    internal void ApplyMenuFont(Label label)
    {
        if (menuFont is null)
        {
            return;
        }

        label.Font = menuFont;
        if (menuFont.material is not null)
        {
            label.Material = menuFont.material;
        }
    }

    /// <summary>Shows or hides a panel: opacity, ray blocking and the node's active flag follow the visibility.</summary>
    public static void SetVisible(CanvasGroup? panel, bool visible, bool interactive)
    {
        if (panel is null)
        {
            return;
        }

        panel.Alpha = visible ? 1f : 0f;
        panel.BlocksRaycasts = visible;
        panel.Interactable = interactive;
        panel.Node.SetActive(visible);
    }

    /// <summary>The canvas group on the node, which the scene contract requires.</summary>
    internal static CanvasGroup Group(Node node) =>
        node.GetComponent<CanvasGroup>() ?? throw new InvalidOperationException($"\"{node.PathName}\" has no canvas group.");

    /// <summary>Activates every ancestor of the child below the root; the root itself is left alone.</summary>
    public static void ActivateParents(Node? child, Node? root)
    {
        if (child is null)
        {
            return;
        }

        for (var node = child.Parent; node is not null && !ReferenceEquals(node, root); node = node.Parent)
        {
            node.SetActive(true);
        }
    }

    /// <summary>The single layout marker with the key under the root (inactive nodes included); none or several fail.</summary>
    public static VellixUILayoutElement LayoutNode(Node root, string key)
    {
        var node = VellixLayoutLookup.Single(root, key);
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is VellixUILayoutElement marker && string.Equals(marker.key, key, StringComparison.Ordinal))
            {
                return marker;
            }
        }

        throw new InvalidOperationException($"Layout key \"{key}\" has no marker on \"{node.PathName}\".");
    }

    /// <summary>The button on the keyed node, or none when that node has no button.</summary>
    public static Button? DeskButton(Node root, string key) => LayoutNode(root, key).Node.GetComponent<Button>();
}
