namespace Fledgling.Tools.ContentFuzz;

/// <summary>The ways a content file is damaged. Byte-level ones apply to every file; the rest need it to parse as JSON.</summary>
public enum Mutation
{
    ByteFlip,
    Truncate,
    BadUtf8,
    WrongType,
    Null,
    DeepNesting,
    HugeNumber,
    DuplicateKey,
    UnknownField,
    DanglingReference,
    LeaveContent,
    LinkOutside,
}
