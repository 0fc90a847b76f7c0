using System.Globalization;

namespace Fledgling.Platform.Host;

/// <summary>
/// What the simulated phone host answers, set from <c>--host KEY=VALUE,...</c> and changeable while it runs.
/// Unset keys keep the defaults below.
/// </summary>
public sealed class SimulatedHostSettings
{
    private enum Kind { Text, Whole, Flag, Seconds, Success }

    private static readonly (string Key, Kind Kind)[] keys =
    [
        ("channel", Kind.Text), ("age", Kind.Whole), ("reward", Kind.Flag), ("order", Kind.Flag), ("status", Kind.Whole),
        ("plan", Kind.Whole), ("adProj", Kind.Flag), ("rights", Kind.Text), ("delay", Kind.Seconds), ("success", Kind.Success),
    ];

    /// <summary>"getChannel": the store channel. Default "xiaomi".</summary>
    public string Channel { get; set; } = "xiaomi";

    /// <summary>"getAge": the player's age rating in years. Default 8.</summary>
    public int Age { get; set; } = 8;

    /// <summary>"getReward": rewarded videos are offered. Default true.</summary>
    public bool Reward { get; set; } = true;

    /// <summary>"getOrder": purchases are offered. Default false.</summary>
    public bool Order { get; set; }

    /// <summary>"getStatus". Default 0.</summary>
    public int Status { get; set; }

    /// <summary>"getPlan". Default 0.</summary>
    public int Plan { get; set; }

    /// <summary>"getAdProj": the build is an advertising project. Default true.</summary>
    public bool AdProj { get; set; } = true;

    /// <summary>"getRuanZhu": the rights holder's name. Default "模拟著作权人" (a simulated holder).</summary>
    public string Rights { get; set; } = "模拟著作权人";

    /// <summary>Real seconds from "openVideo" or "pay" to the success message. Default 1.5.</summary>
    public float DelaySeconds { get; set; } = 1.5f;

    /// <summary>How many success messages a video or payment ends with. Default once.</summary>
    public SimulatedSuccess Success { get; set; }

    /// <summary>The keys <see cref="Parse"/> takes, in the order --help lists them.</summary>
    public static string KeyList => string.Join(", ", keys.Select(k => k.Key));

    /// <summary>
    /// Reads "channel=oppo,age=12,...". An unknown or repeated key, a pair without "=" or a value of the wrong
    /// kind throws <see cref="FormatException"/> with one line naming the key.
    /// </summary>
    public static SimulatedHostSettings Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var settings = new SimulatedHostSettings();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string pair in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) throw new FormatException($"--host: '{pair}' is not KEY=VALUE");
            string key = pair[..eq], value = pair[(eq + 1)..];
            int index = Array.FindIndex(keys, k => k.Key == key);
            if (index < 0) throw new FormatException($"--host: unknown key '{key}' (known: {KeyList})");
            if (!seen.Add(key)) throw new FormatException($"--host: '{key}' is given twice");
            if (!settings.TrySet(key, keys[index].Kind, value)) throw new FormatException($"--host: {key} needs {Wanted(keys[index].Kind)}, not '{value}'");
        }
        if (seen.Count == 0) throw new FormatException("--host needs KEY=VALUE pairs");
        return settings;
    }

    private bool TrySet(string key, Kind kind, string value)
    {
        int whole = 0;
        float seconds = 0f;
        SimulatedSuccess success = SimulatedSuccess.Once;
        bool ok = kind switch
        {
            Kind.Whole => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out whole),
            Kind.Flag => value is "true" or "false",
            Kind.Seconds => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0f && float.IsFinite(seconds),
            Kind.Success => TrySuccess(value, out success),
            _ => value.Length > 0,
        };
        if (!ok) return false;
        bool flag = value == "true";
        switch (key)
        {
            case "channel": Channel = value; break;
            case "age": Age = whole; break;
            case "reward": Reward = flag; break;
            case "order": Order = flag; break;
            case "status": Status = whole; break;
            case "plan": Plan = whole; break;
            case "adProj": AdProj = flag; break;
            case "rights": Rights = value; break;
            case "delay": DelaySeconds = seconds; break;
            default: Success = success; break;
        }
        return true;
    }

    private static bool TrySuccess(string value, out SimulatedSuccess success)
    {
        success = value switch { "never" => SimulatedSuccess.Never, "twice" => SimulatedSuccess.Twice, _ => SimulatedSuccess.Once };
        return value is "once" or "never" or "twice";
    }

    private static string Wanted(Kind kind) => kind switch
    {
        Kind.Whole => "a whole number",
        Kind.Flag => "true or false",
        Kind.Seconds => "seconds, 0 or more",
        Kind.Success => "once, never or twice",
        _ => "some text",
    };
}
