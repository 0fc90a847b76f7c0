namespace Fledgling.Platform.UI;

/// <summary>Which way a filled image grows: from the left (origin 0) or right (1); from the bottom (0) or top (1).</summary>
public enum FillMethod { Horizontal, Vertical }
