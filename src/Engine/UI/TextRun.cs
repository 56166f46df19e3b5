namespace Engine.UI;

/// <summary>A stretch of label text drawn at one size (font units on a label, pixels in a draw list).</summary>
public readonly record struct TextRun(string Text, float Size);
