using Fledgling.Platform.Core;

namespace Fledgling.Input;

/// <summary>Listeners called when a pointer goes down on a <see cref="UIButton"/>.</summary>
public sealed class ButtonDown : CallbackList;
