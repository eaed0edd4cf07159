namespace Skirmish.Engine.UI;

/// <summary>
/// One laid-out line: characters [start, end) of the plain text, its width, and the offset of its
/// top-left corner from the top-left corner of the text rectangle (y grows downwards).
/// </summary>
public readonly record struct TextLine(int start, int end, float width, float x, float y);
