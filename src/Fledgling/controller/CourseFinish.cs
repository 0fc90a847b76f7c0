using System.Globalization;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Controller;

/// <summary>
/// The Course's goal: the trigger volume on the tower's top. The clock starts at the player's first movement
/// input and counts real seconds (the course runs five times faster than real time, and a player reads a
/// finishing time by the wall clock); it stands still while the game is paused. The first time the player
/// enters the volume it shows the time, plays the finish sound, raises the flag and bursts its confetti; the best
/// time is kept in preferences and shown from the start of the next run.
/// </summary>
public sealed class CourseFinish : Component, ITriggerListener
{
    public Text? result;
    public Text? bestLine;
    public AudioSource? sound;
    public AudioClip? finishSound;
    public Transform? flag;
    /// <summary>How far the flag climbs its pole on finishing, in metres, and in how many real seconds.</summary>
    public float flagRise = 0.9f;
    public float flagRiseSeconds = 1.2f;
    public ParticleEmitter? burst;
    /// <summary>Preferences key of the best time, in milliseconds.</summary>
    public string bestKey = "courseBestMs";

    [Dumped] private bool finished;
    [Dumped] private bool running;
    [Dumped] private float time;
    [Dumped] private float best;

    private FPSController? player;
    private float flagStartY;
    private float raised;

    public override void OnStart()
    {
        player = Scene.FindFirst<FPSController>();
        if (player == null) Log.Warning($"{Entity.Name} (CourseFinish): no FPSController in the scene; the clock starts at the scene load");
        running = player == null;
        int bestMs = Engine.Preferences.GetInt(bestKey);
        best = bestMs > 0 ? bestMs / 1000f : 0f;
        if (bestLine != null) bestLine.text = bestMs > 0 ? BestText(bestMs) : "";
        if (result != null) result.text = "";
        if (flag != null) flagStartY = flag.LocalPosition.Y;
    }

    public override void OnLateUpdate()
    {
        // late, so the controller has read this frame's input already
        if (!finished)
        {
            if (!running && player != null && player.moving) running = true;
            if (running && Time.TimeScale > 0f) time += Time.UnscaledDeltaTime;
            return;
        }
        if (flag == null || raised >= 1f || Time.TimeScale == 0f) return;
        raised = flagRiseSeconds > 0f ? MathF.Min(1f, raised + Time.UnscaledDeltaTime / flagRiseSeconds) : 1f;
        var p = flag.LocalPosition;
        // eased so the flag slows as it reaches the top of the pole
        float eased = 1f - (1f - raised) * (1f - raised);
        flag.LocalPosition = p with { Y = flagStartY + flagRise * eased };
    }

    public void OnTriggerEnter(Collider other)
    {
        if (finished || !other.Entity.HasTag("Player")) return;
        finished = true;
        running = false;
        // whole milliseconds from here on, so the time shown, the best kept and the best shown next run agree
        int ms = (int)MathF.Round(time * 1000f);
        int bestMs = (int)MathF.Round(best * 1000f);
        bool record = bestMs <= 0 || ms < bestMs;
        if (record)
        {
            bestMs = ms;
            Engine.Preferences.SetInt(bestKey, ms);
        }
        time = ms / 1000f;
        best = bestMs / 1000f;
        if (result != null) result.text = ResultText(ms);
        if (bestLine != null) bestLine.text = record ? "新纪录！ New best! " + BestText(bestMs) : BestText(bestMs);
        sound?.PlayOneShot(finishSound);
        burst?.Play();
        Log.Info($"{Entity.Name}: finished in {Seconds(ms)} s (best {Seconds(bestMs)} s)");
    }

    internal static string ResultText(int ms) => $"完成！用时 {Seconds(ms)} 秒 Finished! Time {Seconds(ms)} s";

    internal static string BestText(int ms) => $"最佳 Best {Seconds(ms)} s";

    // tenths of a second, rounded half up from whole milliseconds
    private static string Seconds(int ms)
    {
        int tenths = (ms + 50) / 100;
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 10}.{tenths % 10}");
    }
}
