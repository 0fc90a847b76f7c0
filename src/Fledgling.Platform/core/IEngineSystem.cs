namespace Fledgling.Platform.Core;

/// <summary>
/// A service that takes part in the frame (input, physics, audio, rendering, UI). Every hook does nothing
/// by default. Systems run in ascending <see cref="Order"/> within each hook.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each hook.</summary>
    int Order => 0;

    /// <summary>Start of the frame, before any component hook: poll input, deliver pointer events and messages.</summary>
    void FrameStart() { }

    /// <summary>One fixed step, after the components' physics-step hooks: simulate and deliver triggers.</summary>
    void PhysicsStep(float stepSeconds) { }

    /// <summary>After the late updates: apply animation, lay out UI, update audio streams.</summary>
    void LateFrame() { }

    /// <summary>End of the frame, after drawing and before a pending scene load.</summary>
    void FrameEnd() { }

    /// <summary>The engine is shutting down.</summary>
    void Shutdown() { }
}
