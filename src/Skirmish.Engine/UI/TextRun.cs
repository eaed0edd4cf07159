namespace Skirmish.Engine.UI;

/// <summary>A stretch of plain text (indices into the tag-free string) drawn in one colour.</summary>
public readonly record struct TextRun(int start, int length, Color color)
{
    public int end => start + length;
}
