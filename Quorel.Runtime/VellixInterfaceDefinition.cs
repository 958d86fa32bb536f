#pragma warning disable CS0169, CS0649 // run-time state that nothing fills
using System.Numerics;
using Engine;

namespace Quorel;

/// <summary>
/// Interface and material style asset. The running game reads the pencil and eraser icons, the ink,
/// accent, empty-room and grid colours and the room colour list; the rest is carried for the layout.
/// Authored from the create entry "界面与素材配置"; a new one is named "VellixInterface". Only
/// <see cref="layoutPrefab"/> and <see cref="roomColors"/> are shown to authors.
/// </summary>
public class VellixInterfaceDefinition : Asset
{
    /// <summary>The style in use. Nothing installs one (<see cref="Use"/> is inert), so it stays empty.</summary>
    public static VellixInterfaceDefinition? Current { get; private set; }

    private Dictionary<string, VellixUILayoutElement>? elements;
    private Node? cachedPrefab;

    public Node? layoutPrefab;
    // 图片：空着时保留占位图形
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
    // 鼠标工具：落笔点为图片内的归一化坐标
    public Vector2 cursorSize;
    public Vector2 pencilCursorSize;
    public Vector2 pencilTip;
    public Vector2 eraserTip;
    // 桌面与图纸颜色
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
    // 手机颜色
    public Color phoneFrameColor;
    public Color phoneScreenColor;
    public Color phoneTextColor;
    public Color phoneMutedColor;
    public Color phoneAccentColor;

    public static void Use(VellixInterfaceDefinition? definition) { }

    public VellixUILayoutElement? FindElement(string? key) => null;
}
