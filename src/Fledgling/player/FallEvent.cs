using Fledgling.Platform.Core;

namespace Fledgling.Player;

/// <summary>Called with the height fallen, metres, when a landing ends a descent.</summary>
public sealed class FallEvent : CallbackList<float>;
