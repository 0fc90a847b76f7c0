namespace Fledgling.Platform.StateMachines;

/// <summary>The value type of a machine variable; spelled in machine files as "bool", "int", "float", "string".</summary>
public enum VariableKind { Bool, Int, Float, String }
