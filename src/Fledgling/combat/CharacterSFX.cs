using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;

namespace Fledgling.Combat;

/// <summary>
/// A character's body sounds: several clips per kind, of which one is picked at random each time so that
/// repeated sounds vary. Read from a *.sounds.json file.
/// </summary>
public abstract class CharacterSFX : IAsset
{
    public readonly List<AudioClip> walkSFX = new();
    public readonly List<AudioClip> runSFX = new();
    public readonly List<AudioClip> jumpSFX = new();

    /// <summary>Played on a landing after a fall of more than 1 metre.</summary>
    public readonly List<AudioClip> landSFX = new();

    /// <summary>Played when a slide starts.</summary>
    public readonly List<AudioClip> slideSFX = new();

    public readonly List<AudioClip> deathSFX = new();
    public readonly List<AudioClip> damagedSFX = new();

    public string AssetPath { get; set; } = "";
}
