using Fledgling.Platform.Core;

namespace Fledgling.Items;

/// <summary>The prompt an interactable shows while it is within reach under the view; sits beside the interactable.</summary>
public sealed class InteractableSettings : Component
{
    public string interactInfo = "";
}
