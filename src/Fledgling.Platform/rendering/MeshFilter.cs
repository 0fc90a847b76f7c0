using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>The mesh its entity's <see cref="MeshRenderer"/> draws; replace <see cref="mesh"/> at any time.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}
