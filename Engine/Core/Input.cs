using System.Numerics;

namespace Engine;

/// <summary>Keyboard, mouse and touch polling for the world running on this thread.</summary>
public static class Input
{
    public const int MousePointerId = InputState.MousePointerId;

    /// <summary>True in the frame in which the key went down (not for key repeats).</summary>
    public static bool GetKeyDown(Key key) => World.Require().Input.GetKeyDown(key);

    /// <summary>True in every frame while the key is held.</summary>
    public static bool GetKey(Key key) => World.Require().Input.GetKey(key);

    /// <summary>True in the frame in which the key was released.</summary>
    public static bool GetKeyUp(Key key) => World.Require().Input.GetKeyUp(key);

    // A modifier pressed and let go within one frame (a quick chord) was still held while the frame's
    // other keys went down.
    public static bool ShiftHeld => Held(Key.LeftShift) || Held(Key.RightShift);
    public static bool CtrlHeld => Held(Key.LeftCtrl) || Held(Key.RightCtrl);

    private static bool Held(Key key) => GetKey(key) || GetKeyDown(key);

    /// <summary>Fingers currently touching the screen.</summary>
    public static int TouchCount => World.Require().Input.TouchCount;

    /// <summary>The mouse position in y-up window pixels.</summary>
    public static Vector2 MousePosition => World.Require().Input.MousePosition;

    /// <summary>This frame's wheel turns.</summary>
    public static Vector2 ScrollDelta => World.Require().Input.ScrollDelta;

    /// <summary>Text typed this frame.</summary>
    public static string TypedText => World.Require().Input.TypedText;
}
