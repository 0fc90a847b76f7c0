using Fledgling.Platform.Core;

namespace Fledgling.Store;

/// <summary>The reward panel for each screen shape.</summary>
public sealed class rewardPre
{
    /// <summary>Shown on screens wider than high.</summary>
    public Entity? rewardPanel_L;

    /// <summary>Shown on screens as high as wide or higher.</summary>
    public Entity? rewardPanel_P;
}
