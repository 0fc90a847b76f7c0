using Fledgling.Platform.Core;

namespace Fledgling.App;

/// <summary>
/// Switches vertical sync off before the first frame, so the target frame rate alone paces frames. The sync
/// setting in force before comes back when the component goes with its scene.
/// </summary>
#pragma warning disable CS8981 // the scene files know the component by this lower-case name
public sealed class limitFPS : Component
{
    private int previous;
    private bool set;

    public override void OnStart()
    {
        previous = Time.VSyncCount;
        Time.VSyncCount = 0;
        set = true;
    }

    public override void OnDestroy()
    {
        if (set && Time.VSyncCount == 0) Time.VSyncCount = previous;
    }
}
#pragma warning restore CS8981
