using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Items;

/// <summary>The scene's user-interface holder, on the entity tagged "UIManager": references set in the scene, no behaviour.</summary>
public sealed class UIManager : Component
{
    /// <summary>The interaction prompt, shown and hidden as a whole.</summary>
    public Entity? interactUI;

    /// <summary>The prompt's text.</summary>
    public Text? interctInfoText;
}
