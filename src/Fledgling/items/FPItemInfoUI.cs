using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Items;

/// <summary>The held item's information panel: elements set in the scene, written by the held gun or melee weapon.</summary>
public sealed class FPItemInfoUI : Component
{
    /// <summary>Rounds in the magazine.</summary>
    public Text? ammunitionCount;

    /// <summary>Rounds left in the inventory's ammunition slot.</summary>
    public Text? totalAmmunition;

    public Text? itemName;

    /// <summary>The gun's ammunition icon; its entity is hidden while a melee weapon is held.</summary>
    public Image? ammunitionIcon;

    public Image? itemIcon;
}
