using System.Runtime.CompilerServices;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Animation;

/// <summary>Registers the clip and controller loaders as soon as the engine assembly loads.</summary>
internal static class AnimationAssets
{
#pragma warning disable CA2255 // the engine library owns its asset loaders; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader<AnimationClip>((_, full) => File.Exists(full) ? AnimationClipReader.Read(full) : null);
        Resources.RegisterLoader<AnimatorController>((content, full) => File.Exists(full) ? AnimatorControllerReader.Read(content, full) : null);
    }
}
