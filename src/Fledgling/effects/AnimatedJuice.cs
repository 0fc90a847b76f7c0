using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Effects;

/// <summary>
/// Scrolls the main texture of its entity's renderer upwards by <see cref="speedY"/> texture units per second
/// of game time (liquids in tubes and glasses). The offset grows without bound; the texture repeats. Works on
/// the renderer's own material copy, so other renderers sharing the material stay still.
/// </summary>
public class AnimatedJuice : Component
{
    public float speedY = 0.1f;
    public float curX;
    public float curY;

    private Material? material;

    public override void OnStart()
    {
        material = GetComponent<MeshRenderer>()?.InstanceMaterial;
        if (material == null) return;
        Vector2 offset = material.MainTextureOffset;
        curX = offset.X;
        curY = offset.Y;
    }

    public override void OnUpdate()
    {
        if (material == null) return;
        curY += Time.DeltaTime * speedY;
        material.MainTextureOffset = new Vector2(curX, curY);
    }
}
