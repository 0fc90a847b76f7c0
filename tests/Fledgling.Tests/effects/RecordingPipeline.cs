/*
 * Takes the renderer's place by putting itself in the static Graphics.Pipeline when constructed
 * and setting that to null when disposed, so a second recorder would replace the first and
 * disposing either empties the slot.
 */
using Fledgling.Platform.Rendering;

namespace Fledgling.Tests.Effects;

/// <summary>Records blits instead of drawing them, on this thread, until disposed.</summary>
internal sealed class RecordingPipeline : IImagePipeline, IDisposable
{
    public RecordingPipeline() => Graphics.Pipeline = this;

    public List<(Texture Source, RenderImage Destination, Material? Material)> Blits { get; } = new(64);

    public void Blit(Texture source, RenderImage destination, Material? material) => Blits.Add((source, destination, material));

    public void Release(RenderImage image) { }

    public void Dispose() => Graphics.Pipeline = null;
}
