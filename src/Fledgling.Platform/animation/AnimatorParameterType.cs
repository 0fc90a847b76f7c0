/*
 * Names the value kinds an animator parameter can have: whole number or flag.
 */
namespace Fledgling.Platform.Animation;

public enum AnimatorParameterType
{
    Int,
    Bool,
}
