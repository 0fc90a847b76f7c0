using Fledgling.Platform.Core;

namespace Fledgling.App;

/// <summary>
/// Asks for |<see cref="targetFrameRate"/>| frames per second before the first frame. The rate in force
/// before comes back when the component goes with its scene, so a slow test scene leaves the next level's
/// frame-rate-dependent look speed alone.
/// </summary>
public sealed class SetTargetFrameRate : Component
{
    public int targetFrameRate;

    private int previous;
    private int applied;
    private bool set;

    /// <summary>The rate asked for: the magnitude, with int.MinValue (which has none) read as the largest rate.</summary>
    public static int RateFor(int requested) => requested == int.MinValue ? int.MaxValue : Math.Abs(requested);

    public override void OnStart()
    {
        previous = Time.TargetFrameRate;
        applied = RateFor(targetFrameRate);
        Time.TargetFrameRate = applied;
        set = true;
    }

    public override void OnDestroy()
    {
        // someone else may have chosen a rate since; theirs stands
        if (set && Time.TargetFrameRate == applied) Time.TargetFrameRate = previous;
    }
}
