using System.Runtime.CompilerServices;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Animation;

/// <summary>Registers the clip and controller kinds as soon as the engine assembly loads.</summary>
internal static class AnimationAssets
{
#pragma warning disable CA2255 // the engine library owns its content kinds; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentKinds.Register<AnimationClip>(".clip.json", AnimationClipReader.Read);
        ContentKinds.Register<AnimatorController>(".controller.json", AnimatorControllerReader.Read);
    }
}
