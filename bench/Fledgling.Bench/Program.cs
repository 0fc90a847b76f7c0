using Fledgling.Bench;

if (args.Contains("--physics")) return PhysicsBench.Run();
// --render (under xvfb-run): the window renderer against a bare Raylib loop.
if (args.Contains("--render")) return RenderBench.Run();
// --ui (under xvfb-run): the UI test scene drawn with the pointer moving over it.
if (args.Contains("--ui")) return UiBench.Run();
// --text (under xvfb-run): the Course walk replayed past its world-space signs.
if (args.Contains("--text")) return TextBench.Run();

// Usage: --scene NAME (repeatable; default sandbox) for frame cost and allocations per frame.
var scenes = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--scene" && i + 1 < args.Length) scenes.Add(args[++i]);
}
if (scenes.Count == 0) scenes.Add("sandbox");
int code = 0;
foreach (string scene in scenes) code = Math.Max(code, FrameBench.Run(scene));
return code;
