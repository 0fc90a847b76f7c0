using System.Numerics;
using System.Text.Json.Nodes;

namespace Fledgling.Platform.Core;

/// <summary>Per-scene settings from the scene file's "settings" object; defaults when a scene has none.</summary>
public sealed class SceneSettings
{
    /// <summary>Simulated phone: the mouse acts as finger 0 and cursor lock requests are ignored.</summary>
    public bool PhoneMode { get; set; }

    /// <summary>Content path of the skybox material, or "" for the camera's clear colour.</summary>
    public string Skybox { get; set; } = "";

    /// <summary>Ambient light from the sky, on faces turned up (linear 0..1); faces turned sideways get half of it
    /// and half of <see cref="GroundAmbient"/>.</summary>
    public Vector3 Ambient { get; set; } = new(0.35f, 0.38f, 0.45f);

    /// <summary>Ambient light bounced off the ground, on faces turned down (linear 0..1).</summary>
    public Vector3 GroundAmbient { get; set; } = new(0.2f, 0.18f, 0.15f);

    /// <summary>Distance fog per metre toward the sky's colour: 1 − e^(−density × distance) of a surface is fog.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Direction the sun light travels, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    public Vector3 LightColor { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>How the scene's walkable grid is baked; null for a scene without navigation.</summary>
    public Navigation.NavigationSettings? Navigation { get; set; }

    /// <summary>Any other settings, for systems that read their own keys.</summary>
    public JsonObject Extra { get; set; } = new();
}
