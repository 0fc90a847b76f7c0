using Fledgling.Platform.Core;

namespace Fledgling.Controller;

/// <summary>
/// Base of the controller's add-ons. The controller calls these hooks on every extension listed in its
/// <c>Extensions</c>, in order, with its state (changes are written back) and a copy of its settings.
/// </summary>
public abstract class KestExtension : Component
{
    /// <summary>Once, before the controller's first frame.</summary>
    public virtual void ExStart(ref KestData data, KestInfo info) { }

    /// <summary>Every frame, before input is gathered.</summary>
    public virtual void ExPreUpdate(ref KestData data, KestInfo info) { }

    /// <summary>Every frame, after the move.</summary>
    public virtual void ExPostUpdate(ref KestData data, KestInfo info) { }

    /// <summary>Every physics step.</summary>
    public virtual void ExFixedUpdate(ref KestData data, KestInfo info) { }

    /// <summary>Every frame, once velocity and gravity are worked out, just before the capsule moves.</summary>
    public virtual void ExPreMove(ref KestData data, KestInfo info) { }
}
