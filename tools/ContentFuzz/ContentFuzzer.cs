/*
 * Tests how the game copes with broken content by damaging one file per case and recording what
 * follows. The constructor sorts the files by kind and follows the references in each scene, so
 * that a damaged file can be tried in a scene that uses it. Run lets worker threads draw case
 * numbers from a shared counter; RunCase damages the file in the worker's own copy, Check
 * validates and plays it on a separate thread under a time limit, and the file is then restored.
 * The lookup tables are filled in the constructor and only read while workers run, so they need no
 * lock.
 */
using System.Diagnostics;
using System.Text.Json;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tools.ContentFuzz;

/// <summary>
/// Damages shipped content files one at a time in a copy of the content folder and checks what the game
/// makes of each: the whole folder is validated as --validate does, then the scene that uses the file is
/// loaded headless as the game does and run some frames. Runs in process, in parallel workers that each own a
/// copy; case n of a seed always damages the same file the same way, whatever the worker or the order.
/// </summary>
public sealed class ContentFuzzer
{
    /// <summary>The kinds fuzzed, by the end of their content path; a settings file is any file under settings/.</summary>
    public static readonly (string Suffix, string Kind)[] Kinds =
    [
        (".scene.json", "scene"), (".entity.json", "template"), (".machine.json", "machine"), (".clip.json", "clip"),
        (".controller.json", "controller"), (".material.json", "material"), (".mesh.json", "mesh"), (".obj", "mesh"),
        (".item.json", "item"), (".inventory.json", "inventory"), (".sounds.json", "sounds"),
    ];

    private readonly FuzzSettings settings;
    /// <summary>
    /// The source folder, only read: copies are made from it and each case takes its undamaged
    /// bytes from here.
    /// </summary>
    private readonly ContentRoot pristine;
    /// <summary>
    /// Sorted by ordinal comparison because RunCase picks a kind by its position, which must not
    /// vary between runs.
    /// </summary>
    private readonly SortedDictionary<string, List<string>> filesByKind = new(StringComparer.Ordinal);
    /// <summary>
    /// From a content path to the names of the scenes that reach it, directly or through other
    /// files.
    /// </summary>
    private readonly Dictionary<string, List<string>> scenesUsing = new(StringComparer.Ordinal);
    private readonly List<string> scenes = new();
    private readonly string workRoot;

    /// <summary>
    /// 8 &lt;&lt; 20 is 8,388,608 bytes, or 8 MiB.
    /// </summary>
    private const int MainThreadStack = 8 << 20;

    public ContentFuzzer(FuzzSettings settings)
    {
        this.settings = settings;
        ContentTypes.Register(typeof(Fledgling.App.Program).Assembly);
        pristine = new ContentRoot(Path.GetFullPath(settings.ContentDirectory));
        foreach (string file in pristine.ListFiles())
        {
            string? kind = KindOf(file);
            // The kind filter narrows only what gets damaged; the scenes are collected below
            // whatever the filter says.
            if (kind == null || (settings.Kind != null && kind != settings.Kind)) continue;
            if (!filesByKind.TryGetValue(kind, out List<string>? files)) filesByKind[kind] = files = new();
            files.Add(file);
        }
        if (filesByKind.Count == 0) throw new ArgumentException($"no content files of kind '{settings.Kind}' in {pristine.Directory}");
        foreach (string file in pristine.ListFiles("scenes"))
        {
            if (!file.EndsWith(".scene.json", StringComparison.Ordinal)) continue;
            // "scenes/health.scene.json" becomes "health", the form in which LoadNow takes a
            // scene.
            string scene = Path.GetFileName(file)[..^".scene.json".Length];
            scenes.Add(scene);
            foreach (string used in References(file)) Users(used).Add(scene);
        }
        workRoot = Directory.CreateTempSubdirectory("fledgling-fuzz-").FullName;
    }

    /// <summary>Content kinds with the files of each that are fuzzed.</summary>
    public IReadOnlyDictionary<string, List<string>> FilesByKind => filesByKind;

    /// <summary>The kind of a content path, or null when it is not fuzzed.</summary>
    public static string? KindOf(string contentPath)
    {
        // Tested before the suffixes, so a file such as settings/a.mesh.json counts as settings
        // and not as a mesh.
        if (contentPath.StartsWith("settings/", StringComparison.Ordinal) && contentPath.EndsWith(".json", StringComparison.Ordinal)) return "settings";
        foreach ((string suffix, string kind) in Kinds)
        {
            if (contentPath.EndsWith(suffix, StringComparison.Ordinal)) return kind;
        }
        return null;
    }

    /// <summary>Runs the cases (or the one asked for) and returns them in case order; progress goes to the callback.</summary>
    public List<FuzzCase> Run(Action<int>? progress = null)
    {
        // A single case can be rerun alone with the same damage, because its random numbers depend
        // on the seed and its index and not on the cases before it.
        int[] indices = settings.Case is int only ? [only] : Enumerable.Range(0, settings.Cases).ToArray();
        var results = new FuzzCase[indices.Length];
        // Starts at -1 because Interlocked.Increment returns the new value, which makes the first
        // position handed out 0.
        int next = -1, done = 0;
        try
        {
            var workers = new Thread[Math.Min(settings.Workers, indices.Length)];
            for (int w = 0; w < workers.Length; w++)
            {
                // The lambda needs a copy of its own: w is one variable shared by all turns of the
                // loop and may have moved on before the thread reads it.
                int worker = w;
                workers[w] = new Thread(() =>
                {
                    Workspace space = NewWorkspace($"w{worker}");
                    // Each position goes to exactly one worker, so every thread writes its own
                    // slots of results and no lock is needed. Fast workers simply take more cases.
                    for (int k = Interlocked.Increment(ref next); k < indices.Length; k = Interlocked.Increment(ref next))
                    {
                        results[k] = RunCase(indices[k], ref space);
                        // Called on the worker threads, possibly by several at once and with the
                        // counts out of order, so the callback must cope with that.
                        progress?.Invoke(Interlocked.Increment(ref done));
                    }
                }) { IsBackground = true, Name = "fuzz worker " + w };
                workers[w].Start();
            }
            // Waiting for all workers makes their results visible here and keeps the folder from
            // being deleted while they still use it.
            foreach (Thread t in workers) t.Join();
        }
        finally
        {
            // A check that ran past its time limit may still be using its copy. A delete that
            // fails with an IOException is let go, which leaves the folder behind but keeps the
            // results.
            try { Directory.Delete(workRoot, recursive: true); }
            catch (IOException) { }
        }
        return [.. results];
    }

    /// <summary>A worker's own copy of the content folder, and the folder beside it that counts as outside.</summary>
    private sealed record Workspace(ContentRoot Content, string Outside);

    private Workspace NewWorkspace(string name)
    {
        string root = Path.Combine(workRoot, name);
        string content = Path.Combine(root, "content");
        CopyFolder(pristine.Directory, content);
        // "../outside.json" from the content folder names this file: a read that escapes would succeed
        File.WriteAllText(Path.Combine(root, "outside.json"), "{ \"entities\": [] }");
        return new Workspace(new ContentRoot(content), root);
    }

    /// <summary>
    /// Takes the workspace by reference because a hang replaces it, and the worker's next case has
    /// to use the new one.
    /// </summary>
    private FuzzCase RunCase(int index, ref Workspace space)
    {
        // Seed 2 and case 5 give 2 × 1,000,003 + 5 = 2,000,011; large seeds wrap around and don't
        // throw. All choices below draw from this one generator, so adding, removing or reordering
        // a draw changes what the existing case numbers mean.
        var random = new Random(unchecked(settings.Seed * 1_000_003 + index));
        // The kind is drawn before the file, so a kind with two files gets about as many cases as
        // one with two hundred.
        string kind = filesByKind.Keys.ElementAt(random.Next(filesByKind.Count));
        List<string> files = filesByKind[kind];
        string file = files[random.Next(files.Count)];
        byte[] original = File.ReadAllBytes(Path.Combine(pristine.Directory, file));
        // Decided by parsing and not by the file's name; it selects the mutations that can be
        // applied.
        bool json = IsJson(original);
        Mutation[] mutations = Mutator.Applicable(json);
        Mutation mutation = mutations[random.Next(mutations.Length)];
        byte[]? bytes = null;
        bool mustBeRefused = mutation == Mutation.LinkOutside;
        string note = mutation == Mutation.LinkOutside ? "the file is a link to a copy outside content/" : "";
        if (mutation != Mutation.LinkOutside) (bytes, note) = Mutator.Apply(mutation, original, random, out mustBeRefused);
        string scene = SceneFor(file, random);
        var result = new FuzzCase(index, kind, file, mutation, note, scene);

        string full = Path.Combine(space.Content.Directory, file);
        // Clears the path, since a symbolic link can't be created where a file already exists.
        File.Delete(full);
        if (bytes != null) File.WriteAllBytes(full, bytes);
        else
        {
            // The linked copy is undamaged, so the place it is read from is the only thing wrong
            // with it.
            string outsideCopy = Path.Combine(space.Outside, "linked-" + Path.GetFileName(file));
            File.WriteAllBytes(outsideCopy, original);
            File.CreateSymbolicLink(full, outsideCopy);
        }

        ContentRoot content = space.Content;
        // a thread of its own with the main thread's stack size, so deep content recurses as far as it would in the game
        var check = new Thread(() => Check(result, content, mustBeRefused), MainThreadStack) { IsBackground = true, Name = $"fuzz case {index}" };
        check.Start();
        // Join returns false when the time runs out; the thread isn't stopped, and being a
        // background thread it can't keep the process alive.
        if (!check.Join(settings.Timeout))
        {
            result.Finding = FuzzFinding.Hang;
            result.Detail = $"still running after {settings.Timeout.TotalSeconds:F0} s";
            // the stuck check keeps its copy; the worker goes on in a fresh one
            space = NewWorkspace($"after-case-{index}");
        }
        else
        {
            // Has to come before the file is restored, as the child process reads the same damaged
            // copy. With ProcessEvery at 10 this covers cases 0, 10, 20 and so on; 0 turns it off.
            if (settings.ProcessEvery > 0 && index % settings.ProcessEvery == 0) ValidateInProcessOfItsOwn(result, content);
            // Deleting first removes a link itself; writing straight to the path would follow the
            // link and leave it in place for the next case.
            File.Delete(full);
            File.WriteAllBytes(full, original);
        }
        if (result.Finding != FuzzFinding.None && settings.KeepDirectory != null) Keep(result, bytes, original);
        return result;
    }

    /// <summary>
    /// Validates the folder, then loads and runs the scene even if validation named a problem,
    /// since the game must bear such content too. Exceptions from either part become findings here
    /// and don't leave the thread.
    /// </summary>
    private void Check(FuzzCase result, ContentRoot content, bool mustBeRefused)
    {
        var log = new LogBook(256);
        using LogCaptureScope capture = Log.Capture(log);
        List<ContentProblem> problems;
        try
        {
            problems = ContentValidator.ValidateAll(content);
        }
        catch (Exception e)
        {
            Found(result, FuzzFinding.Crash, $"--validate threw {e.GetType().Name}: {e.Message} {TopFrames(e)}");
            return;
        }
        result.Rejected = problems.Count > 0;
        foreach (ContentProblem p in problems)
        {
            // Two ways a reported problem is itself a finding: the validator ran into an
            // unexpected failure, or it named no file or no JSON path.
            if (p.Reason.StartsWith("unexpected failure", StringComparison.Ordinal)) Found(result, FuzzFinding.Crash, p.ToString());
            else if (string.IsNullOrWhiteSpace(p.File) || string.IsNullOrWhiteSpace(p.JsonPath)) Found(result, FuzzFinding.Unnamed, $"'{p}'");
        }
        if (mustBeRefused && !result.Rejected) Found(result, FuzzFinding.ReadsOutside, "validation passed");

        // Taken after validation, so that exceptions logged there aren't charged to the scene.
        long before = log.CountOf(LogLevel.Exception);
        int faults;
        bool loaded;
        try
        {
            using var engine = new Engine(content);
            // Seeded with the case index so that the scene's own random choices repeat when the
            // case is rerun.
            engine.Random = new Random(result.Index);
            engine.Scenes.Source = new SceneFileSource(engine);
            EngineSetup.Install(engine, new HostOptions { Headless = true }, windowed: false);
            Fledgling.App.DebugKeys.Install(engine);
            loaded = engine.Scenes.LoadNow(result.Scene);
            for (int i = 0; i < settings.Frames; i++) engine.Frame(1f / 60f);
            faults = engine.Faults.Distinct;
        }
        catch (Exception e)
        {
            Found(result, FuzzFinding.Crash, $"the scene threw {e.GetType().Name}: {e.Message} {TopFrames(e)}");
            return;
        }
        long thrown = log.CountOf(LogLevel.Exception) - before;
        // Once a problem was named, later exceptions and faults are only counted and noted; they
        // make no finding.
        if (result.Rejected)
        {
            result.ThrowsAfterProblem = (int)thrown + faults;
            if (result.ThrowsAfterProblem > 0 && result.Detail.Length == 0) result.Detail = "after a named problem: " + FirstLine(log, LogLevel.Exception);
            return;
        }
        // Content that passed validation must run clean: a single logged exception or fault is a
        // finding, and so is a scene that fails to load without either.
        if (thrown > 0 || faults > 0) Found(result, FuzzFinding.ValidatesThenThrows, $"{thrown} exception(s), {faults} fault(s): {FirstLine(log, LogLevel.Exception)}");
        else if (!loaded) Found(result, FuzzFinding.ValidatesThenThrows, "the scene did not load: " + FirstLine(log, LogLevel.Error));
    }

    /// <summary>
    /// Runs the game's executable with --validate on the damaged copy: it must exit 1 when the in-process check
    /// named a problem and 0 when not; anything else (a crash's 134, a hang) is a finding.
    /// </summary>
    private void ValidateInProcessOfItsOwn(FuzzCase result, ContentRoot content)
    {
        // The executable is looked for next to the fuzzer's own program.
        string game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Fledgling.exe" : "Fledgling");
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])["--validate", "--content", content.Directory]) info.ArgumentList.Add(arg);
        using Process child = Process.Start(info) ?? throw new InvalidOperationException("the game did not start: " + game);
        // Both streams are read while the child runs. If nobody emptied them, a child with much
        // output would block on a full pipe and look like a hang.
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(settings.Timeout))
        {
            child.Kill();
            Found(result, FuzzFinding.Hang, "--validate in its own process ran past the time limit");
            return;
        }
        // The in-process verdict sets the expectation, so this compares the two ways of validating
        // as well as catching crashes.
        int expected = result.Rejected ? 1 : 0;
        if (child.ExitCode != expected)
        {
            string said = (output.Result + errors.Result).Trim();
            // Expecting 1 and getting 0 is a wrong exit code; 134 lies outside 0 to 2 and counts
            // as a crash.
            Found(result, child.ExitCode is 0 or 1 or 2 ? FuzzFinding.WrongExitCode : FuzzFinding.Crash,
                $"--validate in its own process exited {child.ExitCode}, not {expected}: {(said.Length > 300 ? said[..300] : said)}");
        }
    }

    private static void Found(FuzzCase result, FuzzFinding finding, string detail)
    {
        if (result.Finding != FuzzFinding.None) return;   // the first finding of a case is the one reported
        result.Finding = finding;
        result.Detail = detail;
    }

    /// <summary>
    /// Puts the innermost four frames on one line, as in "at A &lt; B &lt; C &lt; D"; an exception
    /// without a stack trace gives just "at ".
    /// </summary>
    private static string TopFrames(Exception e) =>
        "at " + string.Join(" < ", (e.StackTrace ?? "").Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Take(4).Select(l => l.StartsWith("at ", StringComparison.Ordinal) ? l[3..] : l));

    /// <summary>
    /// Searches only the lines the log book still holds, so a count above zero can go with "(no
    /// line kept)".
    /// </summary>
    private static string FirstLine(LogBook log, LogLevel level)
    {
        foreach (LoggedLine line in log.Snapshot())
        {
            if (line.Level == level) return line.Text;
        }
        return "(no line kept)";
    }

    /// <summary>A scene that uses the file: the scene itself, one that references it (through templates, machines, ...), or any for a settings file.</summary>
    private string SceneFor(string file, Random random)
    {
        if (file.StartsWith("scenes/", StringComparison.Ordinal) && file.EndsWith(".scene.json", StringComparison.Ordinal)) return Path.GetFileName(file)[..^".scene.json".Length];
        // Falls back to all scenes when none leads to the file, as happens with files that no
        // scene names.
        List<string> users = scenesUsing.TryGetValue(file, out List<string>? found) && found.Count > 0 ? found : scenes;
        return users[random.Next(users.Count)];
    }

    private List<string> Users(string file)
    {
        if (!scenesUsing.TryGetValue(file, out List<string>? users)) scenesUsing[file] = users = new();
        return users;
    }

    /// <summary>Every content file a file leads to through the strings in it that name content files, itself included.</summary>
    private HashSet<string> References(string start)
    {
        // Doubles as the guard against cycles: a file is queued only when first added, so two
        // files that name each other still end the loop.
        var seen = new HashSet<string>(StringComparer.Ordinal) { start };
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            string file = queue.Dequeue();
            // Files such as .obj meshes stay in the result but aren't opened, since only JSON is
            // searched for further names.
            if (!file.EndsWith(".json", StringComparison.Ordinal) || pristine.FindFile(file, out _) is not { } full) continue;
            JsonDocument doc;
            // A file that doesn't parse still counts as used but leads no further.
            try { doc = JsonDocument.Parse(File.ReadAllText(full), SceneLoader.JsonOptions); }
            catch (JsonException) { continue; }
            using (doc)
            {
                foreach (string s in Strings(doc.RootElement))
                {
                    if (pristine.FindFile(s, out _) != null && seen.Add(s)) queue.Enqueue(s);
                }
            }
        }
        return seen;
    }

    /// <summary>
    /// Walks the element depth first and yields string values only; property names are passed over,
    /// so a path used as a key isn't followed.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    foreach (string s in Strings(p.Value)) yield return s;
                }
                break;
            case JsonValueKind.Array:
                foreach (JsonElement v in e.EnumerateArray())
                {
                    foreach (string s in Strings(v)) yield return s;
                }
                break;
        }
    }

    private static bool IsJson(byte[] bytes)
    {
        try
        {
            // Parses with the scene loader's options, so whatever syntax those allow counts as
            // JSON here too.
            using var _ = JsonDocument.Parse(bytes, SceneLoader.JsonOptions);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void Keep(FuzzCase result, byte[]? bytes, byte[] original)
    {
        string dir = Path.Combine(settings.KeepDirectory!, $"case-{result.Index}");
        Directory.CreateDirectory(dir);
        // A link case has no damaged bytes, so the original is kept and the note in case.txt tells
        // what was done.
        File.WriteAllBytes(Path.Combine(dir, Path.GetFileName(result.File)), bytes ?? original);
        File.WriteAllText(Path.Combine(dir, "case.txt"), result + Environment.NewLine);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // All folders are made before any file is copied, because File.Copy doesn't create the
        // target's folder.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
