using Fledgling.Platform.Core;
using System.Numerics;
using Fledgling.Platform.UI;
using Raylib_cs;

namespace Fledgling.Platform.StateMachines;

/// <summary>
/// Debug overlay: while <see cref="Visible"/> (a debug view the game switches), a panel lists every live
/// machine of the scene with its name, entity, active state and variables, drawn over the finished picture. The text is rebuilt only when
/// a machine changes (state or variable), so an open panel costs no allocations in a quiet frame.
/// </summary>
public sealed class StateMachineOverlay : IEngineSystem, IOverlayDrawer
{
    private const int FontSize = 16;
    private const int LineHeight = 19;
    private const int Margin = 10;
    private static readonly string[] nothing = ["no state machines"];

    private readonly Engine engine;
    private readonly List<StateMachine> machines = new();
    private readonly Dictionary<StateMachine, Entry> cache = new();
    private readonly List<string> lines = new();
    private readonly List<StateMachine> stale = new();
    private FontLibrary? fonts;     // the UI's merged Latin + CJK font, so Chinese state names show

    public StateMachineOverlay(Engine engine) => this.engine = engine;

    public bool Visible { get; set; }

    /// <summary>After the frame's updates, so the panel shows the states the frame ended in.</summary>
    public int Order => 900;

    /// <summary>Over the UI.</summary>
    public int OverlayOrder => 1000;

    /// <summary>The panel's text, one entry per line (valid after a frame with the panel open, or after <see cref="Refresh"/>).</summary>
    public IReadOnlyList<string> Lines => lines;

    public void LateFrame()
    {
        if (Visible) Refresh();
    }

    /// <summary>Rebuilds <see cref="Lines"/> from the scene's machines, in scene order.</summary>
    public void Refresh()
    {
        machines.Clear();
        engine.Scene.FindAll(machines, includeInactive: true);
        lines.Clear();
        foreach (StateMachine m in machines)
        {
            if (!cache.TryGetValue(m, out Entry? entry))
            {
                entry = new Entry();
                cache[m] = entry;
            }
            bool paused = !m.IsActiveAndEnabled;
            if (entry.Version != m.Version || entry.Paused != paused || entry.Lines.Count == 0)
            {
                entry.Version = m.Version;
                entry.Paused = paused;
                Describe(m, paused, entry.Lines);
            }
            lines.AddRange(entry.Lines);
        }
        if (cache.Count > machines.Count) DropDestroyed();
    }

    public void DrawOverlay()
    {
        if (!Visible) return;
        fonts ??= new FontLibrary(engine.Content);
        IReadOnlyList<string> shown = lines.Count > 0 ? lines : nothing;
        for (int i = 0; i < shown.Count; i++) fonts.Require(shown[i]);
        Font font = fonts.Get(FontSize);
        float width = 0f;
        for (int i = 0; i < shown.Count; i++) width = MathF.Max(width, Raylib.MeasureTextEx(font, shown[i], FontSize, 1f).X);
        Raylib.DrawRectangle(Margin, Margin, (int)width + 2 * Margin, shown.Count * LineHeight + 2 * Margin, new Color(0, 0, 0, 205));
        for (int i = 0; i < shown.Count; i++)
        {
            Color colour = shown[i].StartsWith(' ') ? Color.LightGray : Color.White;
            Raylib.DrawTextEx(font, shown[i], new Vector2(2 * Margin, 2 * Margin + i * LineHeight), FontSize, 1f, colour);
        }
    }

    public void Shutdown()
    {
        if (Raylib.IsWindowReady()) fonts?.Dispose();   // the fonts went with the GL context otherwise
        fonts = null;
    }

    private static void Describe(StateMachine m, bool paused, List<string> into)
    {
        into.Clear();
        string state = m.LoadFailed ? "(failed to load)" : m.CurrentStateName.Length > 0 ? m.CurrentStateName : "(not started)";
        into.Add($"{m.Name} [{m.Entity.Name}]: {state}{(paused ? " (paused)" : "")}");
        foreach (MachineVariable v in m.Variables) into.Add($"    {v.Name} = {v.ValueText}");
    }

    private void DropDestroyed()
    {
        stale.Clear();
        foreach (StateMachine m in cache.Keys)
        {
            if (!m.IsAlive) stale.Add(m);
        }
        foreach (StateMachine m in stale) cache.Remove(m);
    }

    private sealed class Entry
    {
        public int Version = -1;
        public bool Paused;
        public readonly List<string> Lines = new();
    }
}
