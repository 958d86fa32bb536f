/*
 * Carries one queued key press or release into the frame's events.
 */
namespace Engine;

/// <summary>
/// Repeat is only passed along; InputState detects new presses from its held flags.
/// </summary>
public readonly record struct KeyInputEvent(Key Key, bool Down, bool Repeat);
