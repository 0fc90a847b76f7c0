using Fledgling.Platform.Core;

namespace Fledgling.Bench;

public static class RenderComparison
{
    public static void Run(Engine engine, Figures figures, string key) { }
}
