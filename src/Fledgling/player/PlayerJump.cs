namespace Fledgling.Player;

/// <summary>A listener of <see cref="Jumping.OnJump"/>.</summary>
public delegate void PlayerJump();
