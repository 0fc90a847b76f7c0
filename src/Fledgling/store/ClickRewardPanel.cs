using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Store;

/// <summary>
/// A reward panel's tap bar: each tap raises it by <see cref="TapStep"/>, it sinks by <see cref="DecayPerSecond"/>,
/// and once above <see cref="Threshold"/> the panel closes and a rewarded video is asked for.
/// </summary>
public sealed class ClickRewardPanel : Component
{
    public const float TapStep = 0.08f;
    public const float DecayPerSecond = 0.08f;
    public const float Threshold = 0.5f;

    public ClipPlayer? playAnim;
    public Image? sliderValue;
    public Button? clickBtn;

    private float ClickValue;
    private Action? tap;
    private static readonly Action nothing = () => { };

    /// <summary>The bar's value, 0 or more.</summary>
    public float Value => ClickValue;

    private float clickValue
    {
        set
        {
            ClickValue = Math.Max(value, 0f);
            if (sliderValue != null) sliderValue.fillAmount = ClickValue;
            if (ClickValue <= Threshold) return;
            ClosePanel();
            Constant.Live(this)?.openVideo(nothing);
        }
    }

    public override void OnStart()
    {
        if (clickBtn == null) return;
        tap = Tapped;
        clickBtn.onClick.AddListener(tap);
    }

    public override void OnUpdate()
    {
        if (ClickValue > 0f) clickValue = ClickValue + Time.DeltaTime * -DecayPerSecond;
    }

    public void OpenPanel()
    {
        clickValue = 0f;
        Entity.SetActive(true);
    }

    public void ClosePanel()
    {
        playAnim?.Stop();
        Entity.SetActive(false);
    }

    public void Init() => clickValue = 0f;

    private void Tapped()
    {
        clickValue = ClickValue + TapStep;
        if (playAnim == null) return;
        playAnim.PlaybackTime = 0f;
        playAnim.Play();
    }
}
