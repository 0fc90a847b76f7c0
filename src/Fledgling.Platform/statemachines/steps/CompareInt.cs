/*
 * Looks up an int variable, keeps it for later entries, and posts one of three events by how its
 * value compares with a constant.
 */
namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Compares an int variable with a constant and posts the matching event (equal, less or greater).</summary>
[StepCategory("Logic")]
public sealed class CompareInt : StateAction
{
    [VariableName(VariableKind.Int)]
    public string variable = "";

    public int compareTo;

    public string equalEvent = "";

    public string lessEvent = "";

    public string greaterEvent = "";

    public bool everyFrame;

    private IntVariable? found;

    public override void OnEnter()
    {
        found ??= Machine.FindIntVariable(variable);
        Test();
        if (!everyFrame) Complete();
    }

    public override void OnUpdate() => Test();

    private void Test()
    {
        // An unknown variable posts nothing.
        if (found == null) return;
        int value = found.Value;
        // With compareTo 5, a value of 3 posts lessEvent, 5 equalEvent and 8 greaterEvent.
        Machine.PostEvent(value == compareTo ? equalEvent : value < compareTo ? lessEvent : greaterEvent);
    }
}
