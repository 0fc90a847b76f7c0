using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// The scene's sun: a directional light shining along its entity's forward. The first enabled light is used;
/// without one the scene settings' light direction and colour apply.
/// </summary>
public sealed class Light : Component
{
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Whether this light casts shadows when it is the scene's sun (default on); the graphics switch
    /// <see cref="RenderWorld.Shadows"/> can turn them off for every light.</summary>
    public bool shadows = true;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    public override void OnEnable() => Engine.GetSystem<RenderWorld>().Add(this);

    public override void OnDisable() => Engine.GetSystem<RenderWorld>().Remove(this);
}
