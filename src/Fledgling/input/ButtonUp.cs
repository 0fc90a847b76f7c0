using Fledgling.Platform.Core;

namespace Fledgling.Input;

/// <summary>Listeners called when the pointer that pressed a <see cref="UIButton"/> goes up.</summary>
public sealed class ButtonUp : CallbackList;
