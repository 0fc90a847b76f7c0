using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Slides the main texture of its entity's renderer by <see cref="speed"/> texture units per second of game
/// time (water, conveyor belts, signs). Works on the renderer's own material copy, so other renderers that
/// share the material stay still.
/// </summary>
public sealed class TextureScroller : Component
{
    public Vector2 speed = new(0f, 0.1f);

    private Material? material;

    public override void OnStart()
    {
        material = GetComponent<MeshRenderer>()?.InstanceMaterial;
        if (material == null) Log.Warning($"{Entity.Name}: TextureScroller needs a MeshRenderer with a material; nothing scrolls");
    }

    public override void OnUpdate()
    {
        if (material == null) return;
        material.MainTextureOffset += speed * Time.DeltaTime;
    }
}
