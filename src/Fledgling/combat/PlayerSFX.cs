namespace Fledgling.Combat;

/// <summary>The player's sound set, read from a *.sounds.json file.</summary>
public sealed class PlayerSFX : CharacterSFX;
