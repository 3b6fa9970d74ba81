namespace MergeTurrets.Engine.UI;

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>A legibility effect drawn under a label's text.</summary>
public enum TextEffect { None, Shadow, Outline }
