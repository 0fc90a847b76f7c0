using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Effects;

/// <summary>Installs <see cref="newMaterialRef"/> as the scene's skybox before the first frame; nothing after.</summary>
#pragma warning disable CS8981 // the scene files know the component by this lower-case name
public sealed class changeSkybox : Component
{
    public Material? newMaterialRef;

    public override void OnStart() => Engine.GetSystem<RenderWorld>().Skybox = newMaterialRef;
}
#pragma warning restore CS8981
