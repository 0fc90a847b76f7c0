namespace Fledgling.Bench;

/// <summary>
/// One thing to measure: a scene while one committed replay plays, or (Replay null) the scene standing idle
/// because no replay was recorded for it.
/// </summary>
public sealed record Level(string Scene, string? Replay)
{
    /// <summary>"Course.course-walk", or "sandbox.idle": the key prefix of the level's figures.</summary>
    public string Key => Scene + "." + (Replay == null ? "idle" : Path.GetFileNameWithoutExtension(Replay));

    /// <summary>
    /// Every scene under content/scenes with the replays under tests/replays that start in it: a replay belongs
    /// to the scene whose name matches the part of its file name before the first '-' (course-gap → Course,
    /// coursephone-touch → CoursePhone, story-playthrough → Story). Scenes with no replay are listed once, idle.
    /// </summary>
    public static List<Level> Find(string contentDirectory, string replayDirectory, IReadOnlyCollection<string> only)
    {
        var levels = new List<Level>();
        string[] scenes = Directory.GetFiles(Path.Combine(contentDirectory, "scenes"), "*.scene.json");
        Array.Sort(scenes, StringComparer.Ordinal);
        string[] replays = Directory.Exists(replayDirectory) ? Directory.GetFiles(replayDirectory, "*.json") : [];
        Array.Sort(replays, StringComparer.Ordinal);
        foreach (string file in scenes)
        {
            string scene = Path.GetFileName(file)[..^".scene.json".Length];
            if (only.Count > 0 && !only.Contains(scene)) continue;
            int before = levels.Count;
            foreach (string replay in replays)
            {
                string route = Path.GetFileNameWithoutExtension(replay);
                int dash = route.IndexOf('-');
                if (dash > 0 && string.Equals(route[..dash], scene, StringComparison.OrdinalIgnoreCase)) levels.Add(new Level(scene, replay));
            }
            if (levels.Count == before) levels.Add(new Level(scene, null));
        }
        return levels;
    }
}
