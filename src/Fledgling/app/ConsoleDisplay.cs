using System.Globalization;
using System.Text;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.App;

/// <summary>
/// The application's own log on screen: each distinct message once, coloured by level with its stack trace
/// below, and a repeated one stamped with the redraw time and its count ("(3次)"). It survives scene loads;
/// a second console (the scene that holds it loaded again) removes itself. <see cref="toggleKey"/> shows and
/// hides <see cref="panel"/>. The text is rebuilt at most once a frame, and only while it can be seen.
/// </summary>
public sealed class ConsoleDisplay : Component
{
    /// <summary>Distinct messages kept; a new one past this drops the oldest with its count.</summary>
    public const int MaxEntries = 500;
    /// <summary>Characters shown at most; the newest messages that fit are shown.</summary>
    public const int MaxTextLength = 20000;

    public Text? consoleText;
    public Color errorColor = new(1f, 0f, 0f, 1f);
    public Color normalColor = new(0f, 1f, 0f, 1f);
    public Color detailedColor = new(0f, 0f, 1f, 0.5f);
    /// <summary>Occurrences of each decorated message.</summary>
    public Dictionary<string, int> logMessages = new(StringComparer.Ordinal);
    /// <summary>Distinct decorated messages, oldest first.</summary>
    public List<string> detailedLogMessages = new();
    /// <summary>What <see cref="toggleKey"/> shows and hides; null leaves the console always shown.</summary>
    public Entity? panel;
    public KeyCode toggleKey = KeyCode.F2;

    // the decorated form of each raw line, so a repeat is counted without building its text again
    private readonly Dictionary<LineKey, string> decorated = new();
    private readonly List<LineKey> order = new();
    private readonly StringBuilder builder = new();
    private InputSystem? input;
    private LogHandler? handler;
    private int logThread;
    private bool dirty;

    private readonly record struct LineKey(string Text, string StackTrace, bool Error);

    /// <summary>True for the console that shows the log; false for a duplicate that removed itself.</summary>
    public bool IsListening => handler != null;

    public override void OnCreate()
    {
        if (AnotherConsoleListens())
        {
            Entity.Destroy();
            return;
        }
        Entity root = Entity;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesSceneLoads = true;
        input = Engine.GetSystem<InputSystem>();
        // the log's subscription is process-wide; this console shows the lines of its own game's thread
        logThread = Environment.CurrentManagedThreadId;
        handler = HandleLog;
        Log.MessageLogged += handler;
    }

    public override void OnDestroy()
    {
        if (handler == null) return;
        Log.MessageLogged -= handler;
        handler = null;
    }

    public override void OnUpdate()
    {
        if (panel != null && input != null && input.GetKeyDown(toggleKey)) panel.SetActive(!panel.ActiveSelf);
    }

    public override void OnLateUpdate()
    {
        if (dirty && consoleText != null && consoleText.Entity.ActiveInHierarchy) UpdateConsoleText();
    }

    public void HandleLog(string text, string stackTrace, LogLevel level)
    {
        if (Environment.CurrentManagedThreadId != logThread) return;
        var key = new LineKey(text, stackTrace, level >= LogLevel.Error);
        if (decorated.TryGetValue(key, out string? message))
        {
            logMessages[message]++;
        }
        else
        {
            if (order.Count >= MaxEntries) DropOldest();
            message = Decorate(key);
            decorated[key] = message;
            order.Add(key);
            // two raw lines can decorate alike (colours changed between them): they share one entry
            if (!logMessages.TryAdd(message, 1)) logMessages[message]++;
            else detailedLogMessages.Add(message);
        }
        dirty = true;
    }

    /// <summary>Writes every kept message into <see cref="consoleText"/>, newest last, repeats stamped and counted.</summary>
    public void UpdateConsoleText()
    {
        dirty = false;
        if (consoleText == null) return;
        string stamp = DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        // from the newest back, as many as fit
        int first = detailedLogMessages.Count, length = 0;
        while (first > 0)
        {
            string m = detailedLogMessages[first - 1];
            int count = logMessages.GetValueOrDefault(m);
            int size = m.Length + 2 + (count >= 2 ? stamp.Length + 14 : 0);
            if (length + size > MaxTextLength && first < detailedLogMessages.Count) break;
            length += size;
            first--;
        }
        builder.Clear();
        for (int i = first; i < detailedLogMessages.Count; i++)
        {
            string m = detailedLogMessages[i];
            int count = logMessages.GetValueOrDefault(m);
            if (count >= 2) builder.Append('[').Append(stamp).Append("] ").Append(m).Append(" (").Append(count.ToString(CultureInfo.InvariantCulture)).Append("次)");
            else builder.Append(m);
            builder.Append("\n\n");
        }
        consoleText.text = builder.ToString();
    }

    /// <summary>Forgets every message; the console becomes empty.</summary>
    public void ClearConsole()
    {
        logMessages.Clear();
        detailedLogMessages.Clear();
        decorated.Clear();
        order.Clear();
        UpdateConsoleText();
    }

    private string Decorate(LineKey key)
    {
        Color colour = key.Error ? errorColor : normalColor;
        return "<color=#" + colour.ToHexRgba() + ">" + key.Text + "</color>\n\n<color=#" + detailedColor.ToHexRgba() + ">" + key.StackTrace + "</color>";
    }

    private void DropOldest()
    {
        LineKey oldest = order[0];
        order.RemoveAt(0);
        string message = decorated[oldest];
        decorated.Remove(oldest);
        // another raw line may still share the entry
        for (int i = 0; i < order.Count; i++)
        {
            if (ReferenceEquals(decorated[order[i]], message) || decorated[order[i]] == message) return;
        }
        logMessages.Remove(message);
        detailedLogMessages.Remove(message);
    }

    private bool AnotherConsoleListens()
    {
        var consoles = new List<ConsoleDisplay>();
        Scene.FindAll(consoles, includeInactive: true);
        foreach (ConsoleDisplay c in consoles)
        {
            if (c != this && c.IsListening) return true;
        }
        return false;
    }
}
