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

    [Dumped] private float fuelLeft;
    [Dumped] private bool jetting;

    // Gauge texts by their characters: a reading shown once is reused, so thrusting and refuelling allocate
    // nothing once each reading has appeared. Per jetpack, so engines on other threads never share it.
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> gaugeLookup = new Dictionary<string, string>().GetAlternateLookup<ReadOnlySpan<char>>();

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
        if (fuelLeft >= fuel)
        {
            fuelGuage.text = "";
            return;
        }
        Span<char> chars = stackalloc char[64];
        if (!TryWriteGauge(chars, fuelLeft, fuel, out int length))
        {
            fuelGuage.text = GaugeText(fuelLeft, fuel);
            return;
        }
        ReadOnlySpan<char> shown = chars[..length];
        if (!gaugeLookup.TryGetValue(shown, out string? text))
        {
            text = shown.ToString();
            gaugeLookup.Dictionary[text] = text;
        }
        fuelGuage.text = text;
    }

    private static bool TryWriteGauge(Span<char> into, float fuelLeft, float fuel, out int length)
    {
        length = 0;
        if (!"FUEL: ".TryCopyTo(into)) return false;
        length = 6;
        if (!fuelLeft.TryFormat(into[length..], out int n, "F2", CultureInfo.InvariantCulture)) return false;
        length += n;
        if (!" / ".TryCopyTo(into[length..])) return false;
        length += 3;
        if (!fuel.TryFormat(into[length..], out n, default, CultureInfo.InvariantCulture)) return false;
        length += n;
        return true;
    }
}
