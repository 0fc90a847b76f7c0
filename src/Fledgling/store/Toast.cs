using Fledgling.Platform.Core;

namespace Fledgling.Store;

/// <summary>Shows <see cref="panel"/> for <see cref="seconds"/> real seconds each time <see cref="Show"/> is called (a grant, a purchase).</summary>
public sealed class Toast : Component
{
    public Entity? panel;
    public float seconds = 2f;

    private float left;

    public void Show()
    {
        left = seconds;
        panel?.SetActive(true);
    }

    public override void OnUpdate()
    {
        if (left <= 0f) return;
        // real time: a level's time scale must not cut the message short
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) panel?.SetActive(false);
    }
}
