using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>One mouse button press or release as the window system delivered it, with the pointer there.</summary>
public readonly record struct RawButtonEvent(MouseButton Button, bool Pressed, Vector2 Position);
