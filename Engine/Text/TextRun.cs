using System.Numerics;

namespace Engine;

/// <summary>One stretch of text with one style. <see cref="SourceStart"/> is the index of its first
/// character in the text it was parsed from, so glyphs can be mapped back to the source.</summary>
public readonly record struct TextRun(string Text, int SourceStart, bool Bold = false, bool Strike = false, Vector4? Color = null);
