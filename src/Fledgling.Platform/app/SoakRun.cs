using System.Globalization;
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.App;

/// <summary>
/// A long headless run under random but plausible input (--soak): movement keys held for stretches, mouse
/// look, jumps, fire and aim, other keys now and then (interact, Tab, restart, weapon keys), presses on random
/// live widgets (which is how scenes change, through the menus), and on a phone, finger drags for stick and
/// look. It watches for exceptions (component faults and logged exceptions), entities at non-finite positions
/// or below the level's kill height (the scene setting "killHeight", else <see cref="DefaultKillHeight"/>) and
/// managed memory that grows after warm-up (which ends with every scene file loaded once, so assets cached for
/// the run are in the figure from the start). A quit asked for by the game is noted and the start scene is
/// loaded again, so the run lasts its frames. The same seed gives the same run.
/// </summary>
public sealed class SoakRun
{
    /// <summary>Kill height in metres for scenes that set none.</summary>
    public const float DefaultKillHeight = -50f;

    /// <summary>Managed memory may grow by less than this after warm-up (bytes).</summary>
    public const long AllowedGrowthBytes = 1 << 20;

    /// <summary>Frames between the position checks (every entity is visited).</summary>
    private const int CheckEvery = 10;

    /// <summary>Frames the start scene runs before memory is measured, at warm-up and at the end.</summary>
    private const int SettleFrames = 120;

    private static readonly KeyCode[] MoveKeys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D];
    private static readonly KeyCode[] OtherKeys =
        [KeyCode.Tab, KeyCode.E, KeyCode.F, KeyCode.R, KeyCode.V, KeyCode.Q, KeyCode.Return, KeyCode.Escape, KeyCode.P, KeyCode.F3, KeyCode.F4, KeyCode.Digit1, KeyCode.Digit2, KeyCode.Digit3];

    private readonly Engine engine;
    private readonly ScriptedInput input;
    private readonly Random random;
    private readonly string startScene;
    private readonly LogBook log = new(64);
    private readonly List<Entity> entities = new();
    private readonly List<RectTransform> widgets = new();
    private readonly SortedSet<string> scenesSeen = new(StringComparer.Ordinal);

    private int moveFramesLeft;
    private int aimFramesLeft;
    private int jumpFramesLeft;
    private int clickInFrames;
    private Vector2 look;
    private bool pointerDown;
    private bool dragging;

    public SoakRun(Engine engine, ScriptedInput input, int seed)
    {
        this.engine = engine;
        this.input = input;
        random = new Random(seed);
        startScene = engine.Scenes.ActiveSceneName;
        Seed = seed;
    }

    public int Seed { get; }

    public int Frames { get; private set; }

    /// <summary>Distinct component faults (each is also a logged exception) and their repeats.</summary>
    public int Faults => engine.Faults.Distinct;

    public long FaultRepeats => engine.Faults.Repeats;

    /// <summary>Lines logged at the exception level during the run: new component faults and any other.</summary>
    public long LoggedExceptions { get; private set; }

    /// <summary>Checks that found an entity at a NaN or infinite position (each entity once a check).</summary>
    public int NonFinite { get; private set; }

    public int BelowKillHeight { get; private set; }

    /// <summary>The first entity found out of bounds, for the report ("" when none).</summary>
    public string FirstOutOfBounds { get; private set; } = "";

    public int Quits { get; private set; }

    public long WarmMemory { get; private set; }

    public long EndMemory { get; private set; }

    public IReadOnlyCollection<string> ScenesSeen => scenesSeen;

    /// <summary>True when the run found nothing: no exception, no entity out of bounds, flat memory.</summary>
    public bool Clean => Faults == 0 && LoggedExceptions == 0 && NonFinite == 0 && BelowKillHeight == 0 && EndMemory - WarmMemory < AllowedGrowthBytes;

    /// <summary>Runs the frames at dt seconds each; the first tenth (at least 600 frames, at most all) is warm-up.</summary>
    public void Run(int frames, float dt)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        int warmUp = Math.Min(frames, Math.Max(600, frames / 10));
        using LogCaptureScope scope = Log.Capture(log);
        scenesSeen.Add(startScene);
        clickInFrames = random.Next(60, 240);
        for (int i = 0; i < frames; i++)
        {
            Drive();
            engine.Frame(dt);
            Frames++;
            AfterFrame(i);
            if (i == warmUp - 1)
            {
                LoadEveryScene(dt);
                WarmMemory = SettledMemory(dt);
            }
        }
        EndMemory = SettledMemory(dt);
        LoggedExceptions = log.CountOf(LogLevel.Exception);
    }

    /// <summary>One line each: frames and scenes, exceptions, positions, memory.</summary>
    public IEnumerable<string> ReportLines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Format(c, "soak: {0} frames from '{1}', seed {2}; scenes {3}; quits asked for {4}", Frames, startScene, Seed, string.Join(", ", scenesSeen), Quits);
        // a component's fault is logged once when new, so the logged count includes it; repeats are only counted
        yield return string.Format(c, "soak exceptions: {0} logged (component faults {1} distinct, {2} repeats)", LoggedExceptions, Faults, FaultRepeats);
        yield return string.Format(c, "soak non-finite positions: {0}", NonFinite);
        yield return string.Format(c, "soak below kill height: {0}{1}", BelowKillHeight, FirstOutOfBounds.Length > 0 ? $" (first: {FirstOutOfBounds})" : "");
        yield return string.Format(c, "soak managed memory: {0:F2} MB after warm-up, {1:F2} MB at the end ({2:+0.00;-0.00;0.00} MB)", WarmMemory / 1048576.0, EndMemory / 1048576.0, (EndMemory - WarmMemory) / 1048576.0);
    }

    private void Drive()
    {
        bool phone = engine.GetSystem<InputSystem>().PhoneMode;
        if (--moveFramesLeft <= 0)
        {
            if (phone) PhoneStretch();
            // a stretch of walking one way (or standing), sometimes running or crouched
            moveFramesLeft = random.Next(20, 180);
            foreach (KeyCode k in MoveKeys) input.Release(k);
            input.Release(KeyCode.LeftShift);
            input.Release(KeyCode.LeftControl);
            if (random.Next(5) > 0) input.Press(MoveKeys[random.Next(MoveKeys.Length)]);
            if (random.Next(3) == 0) input.Press(MoveKeys[random.Next(MoveKeys.Length)]);
            if (random.Next(3) == 0) input.Press(KeyCode.LeftShift);
            if (random.Next(8) == 0) input.Press(KeyCode.LeftControl);
            look = new Vector2(random.NextSingle() * 16f - 8f, random.NextSingle() * 6f - 3f);
        }
        input.MoveMouse(look + new Vector2(random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 2f));

        if (jumpFramesLeft > 0 && --jumpFramesLeft == 0) input.Release(KeyCode.Space);
        else if (jumpFramesLeft == 0 && random.Next(90) == 0)
        {
            input.Press(KeyCode.Space);
            jumpFramesLeft = random.Next(4) == 0 ? random.Next(20, 90) : 2;   // a long hold flies a jetpack
        }

        if (aimFramesLeft > 0 && --aimFramesLeft == 0) input.Release(KeyCode.Mouse1);
        else if (aimFramesLeft == 0 && random.Next(300) == 0)
        {
            input.Press(KeyCode.Mouse1);
            aimFramesLeft = random.Next(30, 240);
        }
        // on a phone the mouse is the finger, held for the stretch's drag: no taps of its own
        if (!phone && random.Next(40) == 0) input.Tap(KeyCode.Mouse0);
        if (random.Next(400) == 0) input.Tap(OtherKeys[random.Next(OtherKeys.Length)]);

        if (pointerDown)
        {
            input.MouseUp(input.PointerPosition);
            pointerDown = false;
        }
        else if (--clickInFrames <= 0)
        {
            clickInFrames = random.Next(60, 600);
            if (dragging)
            {
                // the finger leaves the drag first; the click comes on the next frame
                input.MouseUp(input.PointerPosition);
                dragging = false;
                clickInFrames = 1;
            }
            else ClickRandomWidget();
        }
    }

    /// <summary>
    /// A phone stretch: after a drag the finger is lifted for one; otherwise it mostly goes down on the left
    /// half (the stick) or the right half (look) and drags with the look drift.
    /// </summary>
    private void PhoneStretch()
    {
        if (dragging)
        {
            // lifted for this stretch: a release and a press before the same poll would be no release at all
            input.MouseUp(input.PointerPosition);
            dragging = false;
            return;
        }
        if (pointerDown || clickInFrames <= 1 || random.Next(4) == 0) return;
        dragging = true;
        float half = input.ScreenWidth * 0.5f;
        float x = (random.Next(2) == 0 ? 0f : half) + half * (0.2f + 0.6f * random.NextSingle());
        input.MouseDown(new Vector2(x, input.ScreenHeight * (0.2f + 0.6f * random.NextSingle())));
    }

    /// <summary>
    /// Presses a random live widget (a UI rectangle with an enabled component that takes pointer presses or
    /// clicks: buttons, sliders, a game's own on-screen controls) somewhere inside it; released next frame.
    /// </summary>
    private void ClickRandomWidget()
    {
        widgets.Clear();
        entities.Clear();
        engine.Scene.CollectEntities(entities);
        foreach (Entity e in entities)
        {
            if (e.ActiveInHierarchy && e.GetComponent<RectTransform>() is { } rect && TakesPointer(e)) widgets.Add(rect);
        }
        if (widgets.Count == 0) return;
        Rect r = widgets[random.Next(widgets.Count)].ScreenRect;
        input.MouseDown(new Vector2(r.X + r.Width * (0.2f + 0.6f * random.NextSingle()), r.Y + r.Height * (0.2f + 0.6f * random.NextSingle())));
        pointerDown = true;
    }

    private static bool TakesPointer(Entity e)
    {
        foreach (Component c in e.Components)
        {
            if (c.IsActiveAndEnabled && c is IPointerDownHandler or IPointerClickHandler && c is not Button { interactable: false } && c is not Slider { interactable: false }) return true;
        }
        return false;
    }

    private void AfterFrame(int frame)
    {
        scenesSeen.Add(engine.Scenes.ActiveSceneName);
        if (engine.QuitRequested)
        {
            Quits++;
            engine.ResumeAfterQuit();
            engine.Scenes.LoadNow(startScene);
        }
        if (frame % CheckEvery == 0) CheckPositions();
    }

    private void CheckPositions()
    {
        float killHeight = KillHeight();
        entities.Clear();
        engine.Scene.CollectEntities(entities);
        foreach (Entity e in entities)
        {
            Vector3 p = e.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                NonFinite++;
                NoteFirst(e, "non-finite");
            }
            else if (p.Y < killHeight)
            {
                BelowKillHeight++;
                NoteFirst(e, $"below {killHeight.ToString(CultureInfo.InvariantCulture)} m");
            }
        }
    }

    private void NoteFirst(Entity e, string what)
    {
        if (FirstOutOfBounds.Length == 0) FirstOutOfBounds = $"'{e.Transform.Path}' {what} at frame {Frames} in '{engine.Scenes.ActiveSceneName}'";
    }

    private float KillHeight() =>
        engine.Scenes.Settings.Extra["killHeight"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out double h) && double.IsFinite(h) ? (float)h : DefaultKillHeight;

    /// <summary>
    /// Loads each scene file once and lets it settle: assets stay cached for the run, so without this the
    /// first visit to a scene after warm-up would count as growth.
    /// </summary>
    private void LoadEveryScene(float dt)
    {
        foreach (string file in engine.Content.ListFiles("scenes"))
        {
            if (!file.EndsWith(".scene.json", StringComparison.Ordinal)) continue;
            string name = Path.GetFileName(file)[..^".scene.json".Length];
            if (!engine.Scenes.Exists(name)) continue;
            input.ReleaseAll();
            engine.Scenes.LoadNow(name);
            for (int i = 0; i < SettleFrames; i++) engine.Frame(dt);
        }
    }

    /// <summary>Managed memory with the start scene freshly loaded and settled, after a full collection.</summary>
    private long SettledMemory(float dt)
    {
        input.ReleaseAll();
        pointerDown = false;
        engine.Scenes.LoadNow(startScene);
        for (int i = 0; i < SettleFrames; i++) engine.Frame(dt);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
