using System.Runtime.CompilerServices;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Tests.TestSupport;

internal static class TestTypes
{
    /// <summary>Lets scene files in tests name the probe components of this assembly.</summary>
    [ModuleInitializer]
    internal static void Register() => ContentTypes.Register(typeof(TestTypes).Assembly);
}
