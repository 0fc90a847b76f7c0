namespace Fledgling.Scripting;

/// <summary>A second gate with the same fields and behaviour as <see cref="DisableInputByAction"/>, for a second machine.</summary>
public sealed class DisableInputByActionDrop : DisableInputByAction;
