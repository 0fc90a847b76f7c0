namespace Fledgling.Player;

/// <summary>A listener of <see cref="Collisions.OnLand"/>.</summary>
#pragma warning disable CS8981 // the landing event's listener type keeps the game's lower-case name
public delegate void landing();
