using Fledgling.Platform.Core;

namespace Fledgling.Input;

/// <summary>Marks the escape control in menu scenes; it has no behaviour of its own.</summary>
public sealed class ESCButton : Component;
