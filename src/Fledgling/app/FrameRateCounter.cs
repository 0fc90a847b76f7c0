using Fledgling.Items;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.App;

/// <summary>Shows the frames per second of real time in <see cref="counterText"/>, measured over half-second windows.</summary>
public sealed class FrameRateCounter : Component
{
    public Text? counterText;

    private int frames;
    private float seconds;

    public override void OnUpdate()
    {
        frames++;
        seconds += Time.UnscaledDeltaTime;
        if (seconds < 0.5f) return;
        if (counterText != null) counterText.text = CountText.Plain((int)MathF.Round(frames / seconds));
        frames = 0;
        seconds = 0f;
    }
}
