using Fledgling.Platform.Core;

namespace Fledgling.Platform.Animation;

/// <summary>
/// Advances every active animator and clip player once a frame, in its late-frame hook: after all components'
/// updates and late updates, so parameters set this frame show in this frame's pose, and before drawing.
/// Game code that reads an animated transform in its own update sees the previous frame's pose. Time is the
/// scaled frame time, so animation follows the global time scale like timed sequences do.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<IAnimated?> animated = new();
    private int holes;

    public AnimationSystem(Engine engine) => this.engine = engine;

    /// <summary>Before audio and drawing.</summary>
    public int Order => 100;

    internal void Add(IAnimated item) => animated.Add(item);

    internal void Remove(IAnimated item)
    {
        int index = animated.IndexOf(item);
        if (index < 0) return;
        animated[index] = null;   // compacted after the pass, so removing during a pass is safe
        holes++;
    }

    public void LateFrame()
    {
        float dt = engine.Time.DeltaTime;
        int count = animated.Count;
        for (int i = 0; i < count; i++)
        {
            try
            {
                animated[i]?.Advance(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, animated[i]?.ToString() ?? "animation");
            }
        }
        if (holes == 0) return;
        animated.RemoveAll(static a => a == null);
        holes = 0;
    }
}
