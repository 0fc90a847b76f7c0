using System.Globalization;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Controller;

/// <summary>
/// Turns a held jump button in the air into upward thrust, burning fuel that refills on the ground. A press
/// after the late-jump window starts the thrust at once instead of waiting as a buffered jump. The thrust
/// sound is a looping source that plays all the time; only its volume fades in and out.
/// </summary>
public sealed class Jetpack : KestExtension
{
    public float jetPower;
    public bool limitFuel;
    public float fuel;
    public float fuelRegain;
    public Text? fuelGuage;
    public AudioSource? jetSound;
    public float soundFadeSpeed;

    private float fuelLeft;
    private bool jetting;

    // The gauge text is rebuilt only when the shown digits change, so a steady frame allocates nothing.
    private readonly char[] shownDigits = new char[32];
    private int shownLength = -1;
    private float shownFuel = float.NaN;

    public override void ExStart(ref KestData data, KestInfo info) => fuelLeft = fuel;

    public override void ExPreMove(ref KestData data, KestInfo info)
    {
        float dt = Time.DeltaTime;
        if (data.grounded && !data.slide)
        {
            jetting = false;
            fuelLeft = VectorMath.MoveTowards(fuelLeft, fuel, fuelRegain * dt);
        }
        else if (data.jumping)
        {
            jetting = false;
            if (data.grounded) fuelLeft = VectorMath.MoveTowards(fuelLeft, fuel, fuelRegain * dt);
        }
        else
        {
            if (data.jumpPressed > 0f)
            {
                jetting = true;
                data.timeSinceGrounded = info.coyoteTime + dt;   // no late jump after this
                data.jumpPressed = 0f;
            }
            if (data.jumpHeld && fuelLeft > 0f)
            {
                jetting = true;
                data.yVel = jetPower;
                if (limitFuel) fuelLeft = MathF.Max(fuelLeft - dt, 0f);
                FadeSound(1f, dt);
            }
            else
            {
                jetting = false;
            }
        }
        if (!jetting) FadeSound(0f, dt);
        ShowGauge();
    }

    /// <summary>"FUEL: 2.50 / 5" while the tank is not full; empty when it is.</summary>
    internal static string GaugeText(float fuelLeft, float fuel) => fuelLeft < fuel
        ? "FUEL: " + fuelLeft.ToString("F2", CultureInfo.InvariantCulture) + " / " + fuel.ToString(CultureInfo.InvariantCulture)
        : "";

    private void FadeSound(float target, float dt)
    {
        if (jetSound != null) jetSound.volume = VectorMath.MoveTowards(jetSound.volume, target, soundFadeSpeed * dt);
    }

    private void ShowGauge()
    {
        if (fuelGuage == null) return;
        Span<char> digits = stackalloc char[32];
        int length = 0;
        if (fuelLeft < fuel && !fuelLeft.TryFormat(digits, out length, "F2", CultureInfo.InvariantCulture)) length = -2;
        if (fuel == shownFuel && length == shownLength && digits[..Math.Max(length, 0)].SequenceEqual(shownDigits.AsSpan(0, Math.Max(length, 0)))) return;
        shownFuel = fuel;
        shownLength = length;
        if (length > 0) digits[..length].CopyTo(shownDigits);
        fuelGuage.text = GaugeText(fuelLeft, fuel);
    }
}
