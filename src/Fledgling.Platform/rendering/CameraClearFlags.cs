namespace Fledgling.Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's skybox (the clear colour when the scene has none).</summary>
    Skybox,
    /// <summary>The camera's clear colour.</summary>
    SolidColor,
    /// <summary>Only depth: the camera draws over what earlier cameras drew (held items, overlays).</summary>
    Depth,
}
