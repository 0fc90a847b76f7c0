namespace Fledgling.Platform.Input;

/// <summary>What drives a named axis: a pair of key sets, or the mouse motion along x or y.</summary>
public enum AxisSource { Keys, MouseX, MouseY, MouseScroll }
