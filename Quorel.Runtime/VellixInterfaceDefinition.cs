#pragma warning disable CS0169, CS0649 // run-time state that nothing fills
using System.Numerics;
using Engine;

namespace Quorel;

/// <summary>
/// Interface and material style asset. The running game reads the pencil and eraser icons, the ink,
/// accent, empty-room and grid colours and the room colour list; the rest is carried for the layout.
/// </summary>
public class VellixInterfaceDefinition : Asset
{
    /// <summary>The style in use. Nothing installs one (<see cref="Use"/> is inert), so it stays empty.</summary>
    public static VellixInterfaceDefinition? Current { get; private set; }

    private Dictionary<string, VellixUILayoutElement>? elements;
    private Node? cachedPrefab;

    public Node? layoutPrefab;
    public Sprite? pencil;
    public Sprite? eraser;
    public Sprite? playerAvatar;
    public Sprite? bossAvatar;
    public Sprite? desk;
    public Sprite? paper;
    public Sprite? phoneFrame;
    public Sprite? phoneScreen;
    public Sprite? phoneSleepingScreen;
    public Sprite? button;
    public FontAsset? font;
    public float graphicPixelSize;
    public Vector2 cursorSize;
    public Vector2 pencilCursorSize;
    public Vector2 pencilTip;
    public Vector2 eraserTip;
    public Color deskColor;
    public Color paperColor;
    public Color panelColor;
    public Color inkColor;
    public Color mutedColor;
    public Color accentColor;
    public Color buttonColor;
    public Color emptyRoomColor;
    public Color warningColor;
    public Color fixedColor;
    public Color gridColor;
    public Color pencilTint;
    public Color eraserTint;
    public List<Color>? roomColors;
    public Color phoneFrameColor;
    public Color phoneScreenColor;
    public Color phoneTextColor;
    public Color phoneMutedColor;
    public Color phoneAccentColor;

    public static void Use(VellixInterfaceDefinition? definition) { }

    public VellixUILayoutElement? FindElement(string? key) => null;
}
