using System.Runtime.CompilerServices;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Audio;

/// <summary>Registers the sound kinds as soon as the engine assembly loads, before any scene binds a clip.</summary>
internal static class AudioAssets
{
#pragma warning disable CA2255 // the engine library owns its content kinds; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentKinds.Register<AudioClip>(".wav", file => AudioClip.Load(file.FullPath));
        ContentKinds.Register<AudioClip>(".ogg", file => AudioClip.Load(file.FullPath));
    }
}
