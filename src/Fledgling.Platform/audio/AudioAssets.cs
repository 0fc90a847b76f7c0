using System.Runtime.CompilerServices;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Audio;

/// <summary>Registers the sound asset loader as soon as the engine assembly loads, before any scene binds a clip.</summary>
internal static class AudioAssets
{
#pragma warning disable CA2255 // the engine library owns its asset loaders; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Resources.RegisterLoader<AudioClip>((_, full) => File.Exists(full) ? AudioClip.Load(full) : null);
}
