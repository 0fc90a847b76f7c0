namespace Fledgling.Platform.UI;

/// <summary>Flexible: as many columns as fit. Otherwise a fixed number of columns or rows.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
