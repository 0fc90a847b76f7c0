namespace Fledgling.Effects;

/// <summary>The rising-liquid sprites' name for <see cref="AnimatedJuice"/>: the same scroll.</summary>
public sealed class RisingJuiceAnimatedSprite : AnimatedJuice;
