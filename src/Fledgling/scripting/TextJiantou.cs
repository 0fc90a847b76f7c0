using Fledgling.Platform.Core;

namespace Fledgling.Scripting;

/// <summary>Every frame, makes <see cref="tishi2"/> follow the own active flag of <see cref="tishi1"/> (an arrow following its prompt).</summary>
public sealed class TextJiantou : Component
{
    /// <summary>The leader; only its own flag counts, not its parents'.</summary>
    public Entity? tishi1;
    /// <summary>The follower.</summary>
    public Entity? tishi2;

    public override void OnUpdate()
    {
        if (Entity.Exists(tishi1) && Entity.Exists(tishi2)) tishi2!.SetActive(tishi1!.ActiveSelf);
    }
}
